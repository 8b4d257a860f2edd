using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Gridline.Platform.Engine;
using Gridline.Platform.Storage;
using Gridline.Platform.Ui;

namespace Gridline.Game.State;

/// <summary>
/// What a player's name may be: at most <see cref="MaxCharacters"/> characters as the player sees
/// them (the name plate and the standings rows have room for that many) and at most
/// <see cref="MaxUnits"/> UTF-16 units (a letter with thousands of marks is still one character,
/// and would make every frame that draws it slow), cut at a character's edge, without control
/// characters or line breaks. A name read from the store is shown by this rule; the store keeps
/// what it holds.
/// </summary>
public static class PlayerNameRule
{
    public const int MaxCharacters = 20;

    public const int MaxUnits = 64;

    // Each store's last name read and its cut form: screens read the name every frame, and cutting
    // only when the stored text changes keeps those frames free of garbage.
    private static readonly ConditionalWeakTable<ProgressStore, Cut> Last = new();

    /// <summary>The name by the rule: <paramref name="name"/> itself when it keeps it already.</summary>
    public static string Apply(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        string kept = HasUntypable(name) ? WithoutUntypable(name) : name;
        kept = TextElements.Truncate(kept, MaxCharacters, MaxUnits);
        return kept.Length == name.Length ? name : kept;
    }

    /// <summary>The stored name by the rule; a stored name the rule cuts is said once in <paramref name="log"/>.</summary>
    public static string Read(ProgressStore store, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(log);
        string stored = store.GetString(ProgressKeys.Name);
        if (!Last.TryGetValue(store, out var cut) || !ReferenceEquals(cut.Stored, stored))
        {
            cut = new Cut(stored, Apply(stored));
            Last.AddOrUpdate(store, cut);
        }
        if (!ReferenceEquals(cut.Shown, stored) && store.FirstNote(ProgressKeys.Name, "name rule"))
        {
            log.Warning(string.Create(CultureInfo.InvariantCulture,
                $"The stored player name ({stored.Length} UTF-16 units) breaks the name rule; it is shown as \"{cut.Shown}\" and the store keeps it as it is"));
        }

        return cut.Shown;
    }

    private static bool HasUntypable(string name)
    {
        foreach (var rune in name.EnumerateRunes())
        {
            if (!TextElements.IsTypable(rune)) return true;
        }

        return false;
    }

    private static string WithoutUntypable(string name)
    {
        // One unit past the limit is enough for the cut that follows to see the character crossing it.
        var kept = new StringBuilder(MaxUnits + 2);
        Span<char> units = stackalloc char[2];
        foreach (var rune in name.EnumerateRunes())
        {
            if (kept.Length > MaxUnits) break;
            if (TextElements.IsTypable(rune)) kept.Append(units[..rune.EncodeToUtf16(units)]);
        }

        return kept.ToString();
    }

    private sealed record Cut(string Stored, string Shown);
}
