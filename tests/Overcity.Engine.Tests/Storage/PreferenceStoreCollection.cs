namespace Overcity.Engine.Tests.Storage;

/// <summary>The preference store and the content root are process-wide: tests that use them never run side by side.</summary>
[CollectionDefinition(Name)]
public sealed class PreferenceStoreCollection
{
    public const string Name = "Process-wide storage";
}
