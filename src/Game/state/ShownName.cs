using Gridline.Platform.Storage;

namespace Gridline.Game.State;

/// <summary>
/// The name the player races under. A player who never typed one (the splash leads straight into
/// the first race) still has a car, a standings row and a finish row, so those show
/// <see cref="Placeholder"/>; the stored "Name" is left as it is.
/// </summary>
public static class ShownName
{
    public const string Placeholder = "YOU";

    /// <summary>The stored name, or <see cref="Placeholder"/> where it is empty or blank.</summary>
    public static string Of(ProgressStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        return Of(store.GetString(ProgressKeys.Name));
    }

    public static string Of(string? stored) => string.IsNullOrWhiteSpace(stored) ? Placeholder : stored;
}
