namespace Overcity.Engine.Input;

/// <summary>
/// The built-in bindings: what stands in under the shipped bindings file (and for a missing or broken
/// one). The engine knows no names of its own; the game hands over its bindings at boot.
/// </summary>
public static class DefaultBindings
{
    private static Func<InputBindings> factory = static () => new InputBindings();

    /// <summary>Makes <paramref name="create"/> the source of every new set of built-in bindings.</summary>
    public static void Use(Func<InputBindings> create) => factory = create ?? throw new ArgumentNullException(nameof(create));

    /// <summary>A fresh copy of the built-in bindings (empty until a game hands over its own).</summary>
    public static InputBindings Create() => factory();
}
