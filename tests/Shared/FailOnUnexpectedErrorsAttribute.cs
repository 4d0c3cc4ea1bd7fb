using System.Reflection;
using Overcity.Engine.Diagnostics;
using Xunit.Sdk;

namespace Overcity.Tests.Shared;

/// <summary>
/// Watches the log through every test of the assembly: an error line the test did not expect
/// (<see cref="ErrorWatch.ExpectErrors"/>) fails it, and the engine's guards rethrow meanwhile.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class FailOnUnexpectedErrorsAttribute : BeforeAfterTestAttribute
{
    private ErrorWatch? watch;

    public override void Before(MethodInfo methodUnderTest) => watch = new ErrorWatch();

    public override void After(MethodInfo methodUnderTest)
    {
        var w = watch;
        watch = null;
        w?.Dispose();
    }
}
