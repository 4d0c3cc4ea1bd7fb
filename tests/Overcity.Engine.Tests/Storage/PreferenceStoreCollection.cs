namespace Overcity.Engine.Tests.Storage;

/// <summary>The preference store is process-wide: the tests that open it never run side by side.</summary>
[CollectionDefinition(Name)]
public sealed class PreferenceStoreCollection
{
    public const string Name = "Preference store";
}
