using System.Reflection;
using Overcity.Engine.Core;
using Xunit.Sdk;

namespace Overcity.Tests.Shared;

/// <summary>
/// After every test, forgets what the run left in statics as the end of a world does; a world's end
/// already did it, but a test that made no world (or left its world undisposed) must not hand its
/// statics to the next test either.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class ForgetTheRunAfterEachTestAttribute : BeforeAfterTestAttribute
{
    public override void After(MethodInfo methodUnderTest) => RunReset.ResetAll();
}
