/*
 * Records the input state frame by frame into a compact byte stream and plays that stream back.
 * Record compares the live input with mirror fields holding what the stream last said, gathers the
 * differences in a scratch buffer, then appends them to the chunks behind a count of frames. The
 * player checks the whole stream in its constructor, then counts frames down in BeforeFrame and
 * applies the next group of changes when its turn comes. Both sides number names in order of first
 * appearance and start from the same defaults, so entries must be read in exactly the order they
 * were written.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Gridline.Platform.Engine;

/// <summary>
/// Every frame's input as the host wrote it (keys pressed, released and held, axes, the pointer,
/// typed text, the host's input gate) and the frame's length, kept as changes only: a frame
/// where nothing changed costs nothing. Recording writes into chunks allocated up front, so a
/// steady frame allocates nothing; <see cref="InputTapePlayer"/> writes the same frames back.
/// </summary>
public sealed class InputTape
{
    /// <summary>
    /// Length and ToArray find positions by multiplying the chunk index by this size, so every
    /// chunk must be exactly this long.
    /// </summary>
    public const int ChunkSize = 64 * 1024;

    /// <summary>The longest tape kept; past it the recording stops and says so in <see cref="Overflowed"/>.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    /// <summary>
    /// These values are the stream format itself. A new entry needs a writer in Record, a case in
    /// Apply and a matching case in Validate that steps over the same number of bytes.
    /// </summary>
    internal const byte EndOfFrame = 0;
    internal const byte Delta = 1;
    internal const byte Press = 2;
    internal const byte Release = 3;
    internal const byte Axis = 4;
    internal const byte Pointer = 5;
    internal const byte PointerButton = 6;
    internal const byte Typed = 7;
    internal const byte Hold = 8;
    internal const byte Unhold = 9;
    internal const byte Gate = 10;
    internal const byte Name = 11;
    internal const byte LastKey = 12;

    private const int MaxFrameBytes = 4096;

    private readonly List<byte[]> chunks = new();
    /// <summary>
    /// Keys and axes share one numbering. This maps a name to its number and the names list maps it
    /// back, so the two must grow together.
    /// </summary>
    private readonly Dictionary<string, int> ids = new(128, StringComparer.Ordinal);
    private readonly List<string> names = new(128);
    private readonly byte[] frame = new byte[MaxFrameBytes];
    private int frameLength;
    /// <summary>
    /// The mirror fields hold the state a player would have after the frames recorded so far. Both
    /// arrays are indexed by name number and must stay at least as long as the names list.
    /// </summary>
    private bool[] mirrorHeld = new bool[128];
    private float[] mirrorAxis = new float[128];
    private float mirrorDelta;
    private Vector2 mirrorPointer;
    private bool mirrorPointerHeld;
    /// <summary>
    /// Starts true, so an open gate on the first frame writes nothing and only a closed one does.
    /// </summary>
    private bool mirrorGate = true;
    private int chunk;
    private int offset;
    private int framesSinceWritten;

    /// <param name="chunksUpFront">Chunks of <see cref="ChunkSize"/> bytes allocated now, before the race.</param>
    public InputTape(int chunksUpFront = 4)
    {
        // At least one chunk must exist, because Append writes into the current chunk and adds
        // another only when it moves past a full one.
        for (int i = 0; i < Math.Max(1, chunksUpFront); i++) chunks.Add(new byte[ChunkSize]);
    }

    /// <summary>Frames recorded.</summary>
    public int Frames { get; private set; }

    /// <summary>Real seconds the recorded frames took, as the clock counts them.</summary>
    public double Seconds { get; private set; }

    /// <summary>Bytes recorded.</summary>
    public int Length => (chunk * ChunkSize) + offset;

    /// <summary>True once the tape reached <see cref="MaxBytes"/> and stopped recording.</summary>
    public bool Overflowed { get; private set; }

    /// <summary>Adds one frame: <paramref name="input"/> as the host left it and the frame's length.</summary>
    public void Record(InputState input, double unscaledDeltaSeconds)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (Overflowed) return;
        frameLength = 0;

        float dt = CappedDelta(unscaledDeltaSeconds);
        Seconds += dt;
        // Comparing bits makes the test exact, with no tolerance. The mirror and the player's
        // delta both start at 0, so a first frame of length 0 needs no entry.
        if (BitConverter.SingleToInt32Bits(dt) != BitConverter.SingleToInt32Bits(mirrorDelta))
        {
            Put(Delta);
            PutFloat(dt);
            mirrorDelta = dt;
        }

        if (input.HostEnabled != mirrorGate)
        {
            mirrorGate = input.HostEnabled;
            Put(Gate);
            Put(mirrorGate ? (byte)1 : (byte)0);
        }

        // A tap (down and up in one frame) presses before it releases, as the player plays it back.
        foreach (var key in input.PressedSet)
        {
            // IdOf may write a Name entry, so it has to run before the Press byte; otherwise the
            // name would land between Press and its number. The first press of a first key "a"
            // gives 11, 1, 97 for the name, then 2, 0 for the press.
            int id = IdOf(key);
            Put(Press);
            PutVarint(id);
            mirrorHeld[id] = true;
        }

        foreach (var key in input.ReleasedSet)
        {
            int id = IdOf(key);
            Put(Release);
            PutVarint(id);
            mirrorHeld[id] = false;
        }

        foreach (var key in input.HeldSet)
        {
            int id = IdOf(key);
            // Only keys held without the entries above accounting for it get a Hold. A key in both
            // the pressed and released sets but still held ends the release loop with its mirror
            // false, so it gets one here.
            if (mirrorHeld[id]) continue;
            Put(Hold);
            PutVarint(id);
            mirrorHeld[id] = true;
        }

        for (int id = 0; id < names.Count; id++)
        {
            // The opposite case: the mirror says held, the input no longer does, and no release
            // was reported this frame. Without this entry the key would stay down in playback.
            if (!mirrorHeld[id] || input.HeldSet.Contains(names[id])) continue;
            Put(Unhold);
            PutVarint(id);
            mirrorHeld[id] = false;
        }

        // Which of this frame's presses came last is the host's order, not the set's.
        if (input.RawLastKeyDown is { } last)
        {
            int id = IdOf(last);
            Put(LastKey);
            PutVarint(id);
        }

        foreach (var (axis, value) in input.AxisValues) PutAxis(IdOf(axis), value);
        for (int id = 0; id < names.Count; id++)
        {
            // An axis missing from the input's values is written once as 0. PutAxis then sets the
            // mirror to 0, so later frames skip it.
            if (mirrorAxis[id] != 0f && !input.AxisValues.ContainsKey(names[id])) PutAxis(id, 0f);
        }

        var at = input.PointerPosition;
        if (BitConverter.SingleToInt32Bits(at.X) != BitConverter.SingleToInt32Bits(mirrorPointer.X)
            || BitConverter.SingleToInt32Bits(at.Y) != BitConverter.SingleToInt32Bits(mirrorPointer.Y))
        {
            Put(Pointer);
            PutFloat(at.X);
            PutFloat(at.Y);
            mirrorPointer = at;
        }

        // Presses and releases are events and are written in each frame that has one, while the
        // held state is written only when it changes.
        if (input.PointerPressed || input.PointerReleased || input.PointerHeld != mirrorPointerHeld)
        {
            Put(PointerButton);
            // Bit 1 is pressed, 2 released and 4 held: a tap within one frame writes 3, a press
            // that stays down writes 5.
            Put((byte)((input.PointerPressed ? 1 : 0) | (input.PointerReleased ? 2 : 0) | (input.PointerHeld ? 4 : 0)));
            mirrorPointerHeld = input.PointerHeld;
        }

        var typed = input.RawTypedText;
        if (typed.Length > 0)
        {
            Put(Typed);
            PutVarint(typed.Length);
            foreach (char c in typed) PutVarint(c);
        }

        // Unchanged frames are counted too. Any that follow the last change leave no bytes, so the
        // player must be given this count separately.
        Frames++;
        framesSinceWritten++;
        if (frameLength == 0) return;

        // Each changed frame: the frames since the last changed one, its changes, an end mark.
        Span<byte> gap = stackalloc byte[5];
        // The count includes the current frame, so it is at least 1. If only frames 1 and 4
        // change, the stream holds the gaps 1 and 3.
        int gapLength = Varint(gap, framesSinceWritten);
        // Tested before anything is appended, with 1 added for the end mark, so the stream stops
        // after a whole frame and not inside one.
        if (Length + gapLength + frameLength + 1 > MaxBytes)
        {
            Overflowed = true;
            return;
        }

        Append(gap[..gapLength]);
        Append(frame.AsSpan(0, frameLength));
        Span<byte> end = [EndOfFrame];
        Append(end);
        framesSinceWritten = 0;
    }

    /// <summary>The recorded bytes, as <see cref="InputTapePlayer"/> reads them.</summary>
    public byte[] ToArray()
    {
        var bytes = new byte[Length];
        for (int i = 0; i <= chunk && i < chunks.Count; i++)
        {
            // Chunks before the current one are full; the current one holds only offset bytes.
            int n = i < chunk ? ChunkSize : offset;
            chunks[i].AsSpan(0, n).CopyTo(bytes.AsSpan(i * ChunkSize));
        }

        return bytes;
    }

    /// <summary>The frame length as the clock takes it: capped, and never negative.</summary>
    internal static float CappedDelta(double seconds) =>
        double.IsNaN(seconds) || seconds < 0 ? 0f : (float)Math.Min(seconds, Clock.MaxFrameDelta);

    private int IdOf(string name)
    {
        if (ids.TryGetValue(name, out var id)) return id;
        id = names.Count;
        ids.Add(name, id);
        names.Add(name);
        // Numbers rise by one at a time, so a single doubling is enough: number 128 grows both
        // arrays from 128 to 256.
        if (id >= mirrorHeld.Length)
        {
            Array.Resize(ref mirrorHeld, mirrorHeld.Length * 2);
            Array.Resize(ref mirrorAxis, mirrorAxis.Length * 2);
        }

        // A name is spelt out once, where it first appears; later it is its number.
        Put(Name);
        int bytes = Encoding.UTF8.GetByteCount(name);
        PutVarint(bytes);
        if (frameLength + bytes <= frame.Length) frameLength += Encoding.UTF8.GetBytes(name, frame.AsSpan(frameLength));
        return id;
    }

    private void PutAxis(int id, float value)
    {
        // Compares bits because NaN never equals itself; with a plain comparison a NaN axis would
        // be written again every frame.
        if (BitConverter.SingleToInt32Bits(value) == BitConverter.SingleToInt32Bits(mirrorAxis[id])) return;
        Put(Axis);
        PutVarint(id);
        PutFloat(value);
        mirrorAxis[id] = value;
    }

    private void Put(byte b)
    {
        if (frameLength < frame.Length) frame[frameLength++] = b;
    }

    private void PutFloat(float f)
    {
        if (frameLength + 4 > frame.Length) return;
        BinaryPrimitives.WriteSingleLittleEndian(frame.AsSpan(frameLength), f);
        frameLength += 4;
    }

    private void PutVarint(int value)
    {
        if (frameLength + 5 > frame.Length) return;
        frameLength += Varint(frame.AsSpan(frameLength), value);
    }

    internal static int Varint(Span<byte> into, int value)
    {
        // Writes seven bits per byte, lowest first, with the top bit set while more follow: 300
        // becomes 0xAC, 0x02. The unsigned cast makes the shift bring in zeros, so the loop ends
        // within five bytes for any int.
        uint v = (uint)value;
        int n = 0;
        while (v >= 0x80)
        {
            into[n++] = (byte)(v | 0x80);
            v >>= 7;
        }

        into[n++] = (byte)v;
        return n;
    }

    private void Append(ReadOnlySpan<byte> bytes)
    {
        while (bytes.Length > 0)
        {
            // Moves on only when there are more bytes to write, so offset may rest at ChunkSize
            // and Length still adds up. A frame may be split across two chunks.
            if (offset == ChunkSize)
            {
                chunk++;
                offset = 0;
                if (chunk == chunks.Count) chunks.Add(new byte[ChunkSize]);
            }

            int n = Math.Min(bytes.Length, ChunkSize - offset);
            bytes[..n].CopyTo(chunks[chunk].AsSpan(offset));
            offset += n;
            bytes = bytes[n..];
        }
    }
}

/// <summary>
/// Plays an <see cref="InputTape"/>'s bytes back into an engine's input, one frame at a time.
/// It owns the input it writes: nothing else may write it between frames.
/// </summary>
public sealed class InputTapePlayer : IFrameInput
{
    /// <summary>
    /// Kept by reference and checked only once, so the caller must not change the array while the
    /// player is in use.
    /// </summary>
    private readonly byte[] bytes;
    private readonly List<string> names = new();
    private int at;
    /// <summary>
    /// Frames left until the next group of changes, counting the one that applies it; int.MaxValue
    /// when no group remains.
    /// </summary>
    private int nextChangeIn;
    private float delta;

    /// <summary>Checks the bytes whole before anything plays; a tape that does not read to its end is refused.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a tape of <paramref name="frames"/> frames.</exception>
    public InputTapePlayer(byte[] bytes, int frames)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        this.bytes = bytes;
        Frames = frames;
        // Needs Frames set first, since it compares the stream's total with it. Rewind and Apply
        // then rely on the layout it has checked.
        Validate();
        Rewind();
    }

    public int Frames { get; }

    /// <summary>Frames played so far.</summary>
    public int Played { get; private set; }

    public bool AtEnd => Played >= Frames;

    public void Rewind()
    {
        at = 0;
        Played = 0;
        delta = 0f;
        // Replaying reads the Name entries again, so names kept from an earlier pass would shift
        // every number.
        names.Clear();
        nextChangeIn = at < bytes.Length ? ReadVarint(bytes, ref at) : int.MaxValue;
    }

    /// <summary>Writes the next frame into <paramref name="input"/> and returns its length; past the end, an empty frame of <paramref name="unscaledDeltaSeconds"/>.</summary>
    public double BeforeFrame(InputState input, double unscaledDeltaSeconds)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (AtEnd) return unscaledDeltaSeconds;
        Played++;
        // With a gap of 3, two calls only return the current delta and the third applies the
        // changes. The following gap is read straight away, leaving the position at the next
        // group's first entry.
        if (--nextChangeIn == 0)
        {
            Apply(input);
            nextChangeIn = at < bytes.Length ? ReadVarint(bytes, ref at) : int.MaxValue;
        }

        return delta;
    }

    private void Apply(InputState input)
    {
        while (true)
        {
            // There is no bounds check or default case here because Validate has already refused
            // short streams and unknown entries.
            byte op = bytes[at++];
            switch (op)
            {
                case InputTape.EndOfFrame:
                    return;
                case InputTape.Name:
                    int length = ReadVarint(bytes, ref at);
                    names.Add(Encoding.UTF8.GetString(bytes, at, length));
                    at += length;
                    break;
                case InputTape.Delta:
                    delta = ReadFloat();
                    break;
                case InputTape.Gate:
                    input.Enabled = bytes[at++] != 0;
                    break;
                case InputTape.Press:
                    var pressed = names[ReadVarint(bytes, ref at)];
                    // The recorder writes a Press for each key in the pressed set, even one
                    // already held, so a press of a held key is passed on as a repeat.
                    if (input.HeldSet.Contains(pressed)) input.RepeatKey(pressed);
                    else input.SetKey(pressed, true);
                    break;
                case InputTape.Release:
                    input.SetKey(names[ReadVarint(bytes, ref at)], false);
                    break;
                case InputTape.LastKey:
                    input.RawLastKeyDown = names[ReadVarint(bytes, ref at)];
                    break;
                case InputTape.Hold:
                    input.HoldQuietly(names[ReadVarint(bytes, ref at)]);
                    break;
                case InputTape.Unhold:
                    input.ReleaseQuietly(names[ReadVarint(bytes, ref at)]);
                    break;
                case InputTape.Axis:
                    var axis = names[ReadVarint(bytes, ref at)];
                    input.SetAxis(axis, ReadFloat());
                    break;
                case InputTape.Pointer:
                    float x = ReadFloat();
                    input.PointerPosition = new Vector2(x, ReadFloat());
                    break;
                case InputTape.PointerButton:
                    byte flags = bytes[at++];
                    // Press goes before release so that a tap, flags 3, plays as down then up. The
                    // last test acts only if those steps left the held state different from the
                    // recorded one.
                    if ((flags & 1) != 0) input.SetPointer(true);
                    if ((flags & 2) != 0) input.SetPointer(false);
                    if (((flags & 4) != 0) != input.PointerHeld) input.SetPointer((flags & 4) != 0);
                    break;
                case InputTape.Typed:
                    int count = ReadVarint(bytes, ref at);
                    for (int i = 0; i < count; i++) input.AddTypedText((char)ReadVarint(bytes, ref at));
                    break;
            }
        }
    }

    private float ReadFloat()
    {
        float f = BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(at));
        at += 4;
        return f;
    }

    private static int ReadVarint(byte[] from, ref int at)
    {
        uint v = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            if (at >= from.Length) throw new InvalidDataException("the input tape ends inside a number");
            byte b = from[at++];
            v |= (uint)(b & 0x7F) << shift;
            // Values above int.MaxValue are refused, so callers never get a negative length, count
            // or index.
            if (b < 0x80) return v > int.MaxValue ? throw new InvalidDataException("a number on the input tape is out of range") : (int)v;
        }

        throw new InvalidDataException("a number on the input tape is too long");
    }

    // Walks every frame once, so a damaged tape is refused before it plays rather than part-way.
    private void Validate()
    {
        int pos = 0;
        int frames = 0;
        // Counts the names spelt out so far, standing in for the list Apply builds, so a number is
        // accepted only after its name.
        int known = 0;
        while (pos < bytes.Length)
        {
            int gap = ReadVarint(bytes, ref pos);
            // A gap of 0 would make the countdown in BeforeFrame step past 0 and the group would
            // never be applied.
            if (gap < 1) throw new InvalidDataException("the input tape has a frame out of order");
            frames += gap;
            // Only too many frames is an error; a smaller total means the recording ended with
            // unchanged frames.
            if (frames > Frames) throw new InvalidDataException("the input tape holds more frames than it says");
            while (true)
            {
                if (pos >= bytes.Length) throw new InvalidDataException("the input tape ends inside a frame");
                byte op = bytes[pos++];
                if (op == InputTape.EndOfFrame) break;
                switch (op)
                {
                    case InputTape.Name:
                        int length = ReadVarint(bytes, ref pos);
                        // Compares with the bytes that remain instead of adding length to pos, a
                        // sum that could overflow for a large length.
                        if (length > bytes.Length - pos) throw new InvalidDataException("the input tape ends inside a name");
                        pos += length;
                        known++;
                        break;
                    case InputTape.Delta:
                        Need(ref pos, 4);
                        break;
                    case InputTape.Gate:
                        Need(ref pos, 1);
                        break;
                    case InputTape.Press or InputTape.Release or InputTape.Hold or InputTape.Unhold or InputTape.LastKey:
                        NameId(ref pos, known);
                        break;
                    case InputTape.Axis:
                        NameId(ref pos, known);
                        Need(ref pos, 4);
                        break;
                    case InputTape.Pointer:
                        Need(ref pos, 8);
                        break;
                    case InputTape.PointerButton:
                        Need(ref pos, 1);
                        break;
                    case InputTape.Typed:
                        int count = ReadVarint(bytes, ref pos);
                        for (int i = 0; i < count; i++)
                        {
                            // The count needs no check of its own: if it is larger than the data,
                            // ReadVarint throws at the end of the bytes. Values must fit the char
                            // cast in Apply.
                            if (ReadVarint(bytes, ref pos) > char.MaxValue) throw new InvalidDataException("the input tape types a character out of range");
                        }

                        break;
                    default:
                        throw new InvalidDataException($"the input tape has an unknown entry {op}");
                }
            }
        }
    }

    private void Need(ref int pos, int count)
    {
        if (count > bytes.Length - pos) throw new InvalidDataException("the input tape ends inside a frame");
        pos += count;
    }

    private void NameId(ref int pos, int known)
    {
        // Numbers start at 0, so with two names known only 0 and 1 pass.
        if (ReadVarint(bytes, ref pos) >= known) throw new InvalidDataException("the input tape names a key it never spelt out");
    }
}
