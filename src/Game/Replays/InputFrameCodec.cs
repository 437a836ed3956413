/*
 * Packs input frames into a flag byte followed by only the field groups whose flags are set,
 * always in the same order. Write compares the new state with the previous frame and Read rebuilds
 * the state from that same previous frame, so frames must be read in the order written, starting
 * from a fresh or reset codec. Both directions move the shared baseline on, so one instance should
 * serve one stream in one direction. Write needs a buffer of up to MaxFrameBytes, while Read
 * checks lengths itself and reports failure through negative results.
 */
using System.Buffers.Binary;
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Replays;

/// <summary>
/// Writes one frame's device state as the difference from the frame before, and reads it back into an
/// <see cref="InputState"/>. A frame in which nothing changed costs one byte; floats are stored bit for bit, so a
/// replayed frame sees exactly what the recorded one saw.
/// </summary>
public sealed class InputFrameCodec
{
    /// <summary>
    /// One bit per field group; the eight groups fill the flag byte, leaving no spare bit for
    /// another.
    /// </summary>
    private const byte DtChanged = 0x01, KeysChanged = 0x02, KeysTapped = 0x04, MouseChanged = 0x08,
        Scrolled = 0x10, PadChanged = 0x20, Typed = 0x40, ScreenChanged = 0x80;

    /// <summary>The most a frame can take: every field changed (typed text is capped at 64 characters).</summary>
    public const int MaxFrameBytes = 1 + 4 + 1 + (int)Key.Count + 1 + (int)Key.Count + 9 + 4 + 4 + 4 * (int)GamepadAxis.Count + 1 + 2 * 64 + 8;

    /// <summary>
    /// MaxFrameBytes counts these characters as 2 * 64, so the two must change together.
    /// </summary>
    private const int MaxTyped = 64;

    /// <summary>
    /// The previous frame, which both sides must hold alike for the differences to mean the same.
    /// </summary>
    private readonly InputState _last = new();
    /// <summary>
    /// NaN stands for no previous frame: an ordinary first frame time differs from it and is
    /// therefore written.
    /// </summary>
    private float _lastDt = float.NaN;

    /// <summary>Forgets the previous frame: the next frame is written (or read) against an empty state.</summary>
    public void Reset()
    {
        _lastDt = float.NaN;
        Array.Clear(_last.Keys);
        Array.Clear(_last.MouseButtons);
        Array.Clear(_last.PadButtons);
        Array.Clear(_last.PadAxes);
        _last.MousePosition = default;
        _last.GamepadConnected = false;
        _last.ScreenSize = default;
    }

    /// <summary>Encodes <paramref name="state"/> and the frame time into <paramref name="into"/>; returns the bytes written.</summary>
    public int Write(float dt, InputState state, Span<byte> into)
    {
        byte flags = 0;
        int p = 1;
        // Comparing bits rather than values keeps 0 and -0 apart and lets an unchanged NaN count
        // as equal.
        if (BitConverter.SingleToInt32Bits(dt) != BitConverter.SingleToInt32Bits(_lastDt))
        {
            flags |= DtChanged;
            WriteFloat(into, ref p, dt);
            _lastDt = dt;
        }

        // Reserves the count byte before the count is known. If no key changed, p steps back onto
        // it and the next group reuses the space: in an idle frame p goes 1, 2, 1, and the same
        // again for taps.
        int countAt = p++, n = 0;
        for (int i = 0; i < state.Keys.Length; i++)
            if (state.Keys[i] != _last.Keys[i]) { into[p++] = (byte)i; n++; }
        if (n > 0) { flags |= KeysChanged; into[countAt] = (byte)n; }
        else p = countAt;

        // Taps are listed in full, not as differences, so a key pressed and released within one
        // frame survives even though its held state never changed.
        countAt = p++; n = 0;
        for (int i = 0; i < state.KeysPressed.Length; i++)
            if (state.KeysPressed[i]) { into[p++] = (byte)i; n++; }
        if (n > 0) { flags |= KeysTapped; into[countAt] = (byte)n; }
        else p = countAt;

        byte buttons = MouseMask(state);
        if (buttons != MouseMask(_last) || state.MousePosition != _last.MousePosition)
        {
            flags |= MouseChanged;
            into[p++] = buttons;
            WriteFloat(into, ref p, state.MousePosition.X);
            WriteFloat(into, ref p, state.MousePosition.Y);
        }

        if (state.Scroll != 0f)
        {
            flags |= Scrolled;
            WriteFloat(into, ref p, state.Scroll);
        }

        // Changed axes are marked in one byte, bit i for axis i. If only axes 0 and 2 moved, the
        // mask is 5 and the group takes 1 + 2 + 1 + 8 = 12 bytes.
        ushort pad = PadMask(state);
        byte axes = 0;
        for (int i = 0; i < state.PadAxes.Length; i++)
            if (BitConverter.SingleToInt32Bits(state.PadAxes[i]) != BitConverter.SingleToInt32Bits(_last.PadAxes[i])) axes |= (byte)(1 << i);
        if (pad != PadMask(_last) || axes != 0 || state.GamepadConnected != _last.GamepadConnected)
        {
            flags |= PadChanged;
            into[p++] = (byte)(state.GamepadConnected ? 1 : 0);
            BinaryPrimitives.WriteUInt16LittleEndian(into[p..], pad);
            p += 2;
            into[p++] = axes;
            for (int i = 0; i < state.PadAxes.Length; i++)
                if ((axes & (1 << i)) != 0) WriteFloat(into, ref p, state.PadAxes[i]);
        }

        // Characters past the limit are dropped from the recording.
        int typed = Math.Min(state.Typed.Count, MaxTyped);
        if (typed > 0)
        {
            flags |= Typed;
            into[p++] = (byte)typed;
            for (int i = 0; i < typed; i++)
            {
                BinaryPrimitives.WriteUInt16LittleEndian(into[p..], state.Typed[i]);
                p += 2;
            }
        }

        if (state.ScreenSize != _last.ScreenSize)
        {
            flags |= ScreenChanged;
            WriteFloat(into, ref p, state.ScreenSize.X);
            WriteFloat(into, ref p, state.ScreenSize.Y);
        }

        into[0] = flags;
        // Must follow all the comparisons above, or the differences would vanish.
        state.CopyTo(_last);
        return p;
    }

    /// <summary>What <see cref="Read"/> returns for a frame that holds what no frame can (a key that does not exist, a
    /// negative frame time): damage, whereas -1 is a frame cut short by the end of the data.</summary>
    public const int Invalid = -2;

    /// <summary>
    /// Decodes one frame from <paramref name="from"/> into <paramref name="state"/>; returns the bytes read, -1 when
    /// the frame is cut short, or <see cref="Invalid"/>.
    /// </summary>
    public int Read(ReadOnlySpan<byte> from, InputState state, out float dt)
    {
        // An unflagged frame time repeats the previous one.
        dt = _lastDt;
        if (from.Length < 1) return -1;
        byte flags = from[0];
        int p = 1;
        if ((flags & DtChanged) != 0)
        {
            if (!ReadFloat(from, ref p, out dt)) return -1;
            if (!float.IsFinite(dt) || dt < 0f) return Invalid;
            _lastDt = dt;
        }
        // Still NaN means the first frame carried no time, so there is nothing to repeat.
        if (float.IsNaN(dt)) return Invalid;

        // Held keys, pointer, pad and screen carry over from the previous frame; taps, scroll and
        // typed text belong to a single frame and start empty.
        _last.CopyTo(state);
        Array.Clear(state.KeysPressed);
        state.Scroll = 0f;
        state.Typed.Clear();

        if ((flags & KeysChanged) != 0)
        {
            if (p >= from.Length) return -1;
            int n = from[p++];
            // Checked once for the whole list, so the loop can read without further length tests.
            if (p + n > from.Length) return -1;
            for (int i = 0; i < n; i++)
            {
                int k = from[p++];
                if (k >= state.Keys.Length) return Invalid;
                // The list names only keys that changed, so each entry flips its key: one held in
                // the previous frame becomes released.
                state.Keys[k] = !state.Keys[k];
            }
        }
        if ((flags & KeysTapped) != 0)
        {
            if (p >= from.Length) return -1;
            int n = from[p++];
            if (p + n > from.Length) return -1;
            for (int i = 0; i < n; i++)
            {
                int k = from[p++];
                if (k >= state.KeysPressed.Length) return Invalid;
                state.KeysPressed[k] = true;
            }
        }
        if ((flags & MouseChanged) != 0)
        {
            if (p >= from.Length) return -1;
            byte buttons = from[p++];
            for (int i = 0; i < state.MouseButtons.Length; i++) state.MouseButtons[i] = (buttons & (1 << i)) != 0;
            if (!ReadFloat(from, ref p, out float x) || !ReadFloat(from, ref p, out float y)) return -1;
            state.MousePosition = new Vector2(x, y);
        }
        if ((flags & Scrolled) != 0 && !ReadFloat(from, ref p, out state.Scroll)) return -1;
        if ((flags & PadChanged) != 0)
        {
            // Four bytes are the fixed part: connected flag, two-byte button mask and axis mask.
            if (p + 4 > from.Length) return -1;
            state.GamepadConnected = from[p++] != 0;
            ushort pad = BinaryPrimitives.ReadUInt16LittleEndian(from[p..]);
            p += 2;
            byte axes = from[p++];
            for (int i = 0; i < state.PadButtons.Length; i++) state.PadButtons[i] = (pad & (1 << i)) != 0;
            // Axes without a bit keep the value copied from the previous frame.
            for (int i = 0; i < state.PadAxes.Length; i++)
                if ((axes & (1 << i)) != 0 && !ReadFloat(from, ref p, out state.PadAxes[i])) return -1;
        }
        if ((flags & Typed) != 0)
        {
            if (p >= from.Length) return -1;
            int n = from[p++];
            // Write never stores a larger count, so this is damage even when the data also ends
            // early.
            if (n > MaxTyped) return Invalid;
            if (p + 2 * n > from.Length) return -1;
            for (int i = 0; i < n; i++)
            {
                state.Typed.Add((char)BinaryPrimitives.ReadUInt16LittleEndian(from[p..]));
                p += 2;
            }
        }
        if ((flags & ScreenChanged) != 0)
        {
            if (!ReadFloat(from, ref p, out float w) || !ReadFloat(from, ref p, out float h)) return -1;
            state.ScreenSize = new Vector2(w, h);
        }
        // Reached only by a whole frame. After a negative result the state may be half filled and
        // the stored frame time already moved on, so decoding should stop there, as Replay.Parse
        // does.
        state.CopyTo(_last);
        return p;
    }

    /// <summary>
    /// Bit i is button i, the layout Read unpacks; a byte has room for eight buttons.
    /// </summary>
    private static byte MouseMask(InputState s)
    {
        byte m = 0;
        for (int i = 0; i < s.MouseButtons.Length; i++) if (s.MouseButtons[i]) m |= (byte)(1 << i);
        return m;
    }

    /// <summary>
    /// Same layout in sixteen bits, matching the two bytes stored for the pad.
    /// </summary>
    private static ushort PadMask(InputState s)
    {
        ushort m = 0;
        for (int i = 0; i < s.PadButtons.Length; i++) if (s.PadButtons[i]) m |= (ushort)(1 << i);
        return m;
    }

    /// <summary>
    /// Fixed little-endian order keeps recordings readable whatever the machine's own byte order.
    /// </summary>
    private static void WriteFloat(Span<byte> into, ref int p, float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(into[p..], value);
        p += 4;
    }

    /// <summary>
    /// When fewer than four bytes remain, p stays put and the value is 0; callers turn the false
    /// into -1.
    /// </summary>
    private static bool ReadFloat(ReadOnlySpan<byte> from, ref int p, out float value)
    {
        if (p + 4 > from.Length) { value = 0f; return false; }
        value = BinaryPrimitives.ReadSingleLittleEndian(from[p..]);
        p += 4;
        return true;
    }
}
