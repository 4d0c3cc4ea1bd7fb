namespace Overcity.Engine.Storage;

/// <summary>The kind a preference was written with. The numbers are stored on disk: never renumber.</summary>
public enum PrefKind { Int = 0, Float = 1, String = 2 }
