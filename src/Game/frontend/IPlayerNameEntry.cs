namespace Gridline.Game.Frontend;

/// <summary>The profile's name entry as the menu's name confirmation reads it.</summary>
public interface IPlayerNameEntry
{
    /// <summary>The last name taken from the name field; null while nothing was typed in this scene.</summary>
    string? EnteredName { get; }
}
