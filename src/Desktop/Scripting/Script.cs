using System.Globalization;
using System.Text;
using Gridline.Platform.Engine;

namespace Gridline.Desktop.Scripting;

public enum ScriptCommandKind
{
    Wait,
    Click,
    Key,
    Hold,
    Type,
    Shot,
    Quit,
}

/// <summary>One line of a script: what to do, its argument (a target, key, text or file) and its seconds.</summary>
public sealed record ScriptCommand(int Line, ScriptCommandKind Kind, string Argument = "", double Seconds = 0);

/// <summary>A parsed script, or the reasons it could not be parsed (each naming its line).</summary>
public sealed record Script(IReadOnlyList<ScriptCommand> Commands, IReadOnlyList<string> Errors)
{
    public bool IsValid => Errors.Count == 0;
}

/// <summary>
/// Reads a script of timed input, one command a line:
/// <c>wait S</c>, <c>click PATH-OR-NAME</c>, <c>key NAME</c>, <c>hold NAME[+NAME…] S</c> (keys held together), <c>type TEXT</c>,
/// <c>shot FILE.png</c>, <c>quit</c>. Blank lines and lines starting with <c>#</c> are skipped; a
/// <c> #</c> after a command (other than <c>type</c>, whose text is taken as written) starts a
/// comment. Key names are those of <see cref="KeyNames"/>; seconds use a dot for decimals.
/// </summary>
public static class ScriptParser
{
    /// <summary>Far above any hand-written script; past it the file is not read on (it may have no end, like a device).</summary>
    public const int MaxBytes = 1024 * 1024;

    /// <summary>How much of a line's own text an error quotes.</summary>
    private const int QuotedLength = 40;

    public static Script ParseFile(string path)
    {
        var bytes = ReadAtMost(path, MaxBytes + 1);
        if (bytes.Length > MaxBytes)
            return new Script([], [$"the script is larger than {(MaxBytes / (1024 * 1024)).ToString(CultureInfo.InvariantCulture)} MB"]);
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return Parse(Lines(reader));
    }

    private static byte[] ReadAtMost(string path, int limit)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        var buffer = new byte[limit];
        int read = 0;
        while (read < limit)
        {
            int n = stream.Read(buffer, read, limit - read);
            if (n == 0) break;
            read += n;
        }

        return buffer.AsSpan(0, read).ToArray();
    }

    private static IEnumerable<string> Lines(TextReader reader)
    {
        while (reader.ReadLine() is { } line) yield return line;
    }

    public static Script Parse(IEnumerable<string> lines)
    {
        ArgumentNullException.ThrowIfNull(lines);
        var commands = new List<ScriptCommand>();
        var errors = new List<string>();
        int number = 0;
        foreach (var raw in lines)
        {
            number++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            int space = line.IndexOf(' ', StringComparison.Ordinal);
            string word = space < 0 ? line : line[..space];
            string rest = space < 0 ? string.Empty : line[(space + 1)..];
            if (word != "type") rest = StripComment(rest).Trim();
            var error = ParseLine(number, word, rest, commands);
            if (error is not null) errors.Add($"line {number.ToString(CultureInfo.InvariantCulture)}: {error}");
        }

        return new Script(commands, errors);
    }

    private static string StripComment(string s)
    {
        int hash = s.IndexOf(" #", StringComparison.Ordinal);
        return hash < 0 ? s : s[..hash];
    }

    /// <summary>Adds the command of one line; returns what is wrong with the line, or null.</summary>
    private static string? ParseLine(int n, string word, string rest, List<ScriptCommand> into)
    {
        var args = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        switch (word)
        {
            case "wait":
                if (args.Length != 1 || !TrySeconds(args[0], allowZero: true, out var wait))
                    return $"wait needs one number of seconds (0 or more), got {Quote(rest)}";
                into.Add(new ScriptCommand(n, ScriptCommandKind.Wait, Seconds: wait));
                return null;
            case "click":
                if (rest.Length == 0) return "click needs an object path or name";
                into.Add(new ScriptCommand(n, ScriptCommandKind.Click, rest));
                return null;
            case "key":
                if (args.Length != 1) return $"key needs one key name, got {Quote(rest)}";
                if (!KeyNames.IsKnown(args[0])) return $"unknown key {Quote(args[0])}";
                into.Add(new ScriptCommand(n, ScriptCommandKind.Key, args[0]));
                return null;
            case "hold":
                if (args.Length != 2) return $"hold needs a key name and seconds, got {Quote(rest)}";
                foreach (var part in args[0].Split('+'))
                {
                    if (!KeyNames.IsKnown(part)) return $"unknown key {Quote(part)}";
                }

                if (!TrySeconds(args[1], allowZero: false, out var hold)) return $"hold needs a number of seconds above 0, got {Quote(args[1])}";
                into.Add(new ScriptCommand(n, ScriptCommandKind.Hold, args[0], hold));
                return null;
            case "type":
                if (rest.Length == 0) return "type needs some text";
                into.Add(new ScriptCommand(n, ScriptCommandKind.Type, rest));
                return null;
            case "shot":
                if (rest.Length == 0) return "shot needs a file name";
                if (!rest.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return $"shot writes PNG files; {Quote(rest)} does not end in .png";
                into.Add(new ScriptCommand(n, ScriptCommandKind.Shot, rest));
                return null;
            case "quit":
                if (rest.Length != 0) return "quit takes no argument";
                into.Add(new ScriptCommand(n, ScriptCommandKind.Quit));
                return null;
            default:
                return $"unknown command {Quote(word)} (expected wait, click, key, hold, type, shot or quit)";
        }
    }

    /// <summary>A line's text as an error shows it: quoted, cut short, control characters as '?' (a binary file is one long line of them).</summary>
    private static string Quote(string text)
    {
        var shown = text.Length <= QuotedLength ? text : text[..QuotedLength];
        var chars = shown.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            if (char.IsControl(chars[i])) chars[i] = '?';
        }

        return "'" + new string(chars) + (text.Length > QuotedLength ? "…'" : "'");
    }

    private static bool TrySeconds(string s, bool allowZero, out double seconds) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds)
        && double.IsFinite(seconds) && (allowZero ? seconds >= 0 : seconds > 0) && seconds < 1e6;
}
