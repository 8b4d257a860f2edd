using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Gridline.Platform.Storage;

/// <summary>
/// What the readers of the game's own files share about files they cannot use: such a file is
/// moved aside under a dated name, never deleted, so the player (or a bug report) still has it.
/// </summary>
public static class BadFile
{
    /// <summary>
    /// Renames <paramref name="path"/> to <c>PATH.bad-YYYYMMDDTHHMMSSZ</c> (with a number after it
    /// when that name is taken) and returns the new name; throws as <see cref="File.Move(string, string)"/> does.
    /// </summary>
    public static string MoveAside(string path, DateTime utcNow)
    {
        var stamp = utcNow.ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var baseName = $"{path}.bad-{stamp}";
        var target = baseName;
        for (int n = 2; File.Exists(target); n++) target = $"{baseName}-{n.ToString(CultureInfo.InvariantCulture)}";
        File.Move(path, target);
        return target;
    }

    /// <summary>
    /// Why <paramref name="bytes"/> is not text the game could have written, or null when it is:
    /// every byte must be UTF-8 (an editor that saves Latin-1 breaks this), since the JSON reader
    /// only finds a bad byte once the string holding it is read.
    /// </summary>
    public static string? NotUtf8(ReadOnlySpan<byte> bytes)
    {
        if (System.Text.Unicode.Utf8.IsValid(bytes)) return null;
        for (int at = 0; at < bytes.Length;)
        {
            if (Rune.DecodeFromUtf8(bytes[at..], out _, out int length) != OperationStatus.Done)
                return $"byte {at.ToString(CultureInfo.InvariantCulture)} is not UTF-8 text";
            at += length;
        }

        return null;
    }

    /// <summary>
    /// A JSON string or member name as text; null when its escapes spell half of a surrogate pair,
    /// which no string of the game holds (the writer never produces one).
    /// </summary>
    public static string? TextOf(JsonProperty member)
    {
        try
        {
            return member.Name;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <inheritdoc cref="TextOf(JsonProperty)"/>
    public static string? TextOf(JsonElement stringValue)
    {
        try
        {
            return stringValue.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}
