using System.Buffers.Binary;
using System.Numerics;
using HarvestRace.World.Platform;

namespace HarvestRace.Game.Replays;

/// <summary>
/// Frames as bytes: each frame is one byte saying which parts differ from the frame before, then those parts.
/// Most frames repeat the one before, so the stream is mostly single bytes and compresses to little; a changed
/// number is written as its bits XOR the number before.
/// </summary>
public static class ReplayFrameCodec
{
    private const byte DeltaChanged = 1, DownChanged = 2, WentDown = 4, PointerMoved = 8, FlagsChanged = 16, StickMoved = 32, ScreenChanged = 64;
    private const byte AllParts = 127;

    /// <summary>The frame before the first one: all parts are written for the first frame anyway.</summary>
    private static readonly ReplayFrame None = default;

    public sealed class Encoder(Stream output)
    {
        private readonly BinaryWriter _writer = new(output);
        private ReplayFrame _before = None;
        private bool _first = true;

        public void Write(in ReplayFrame frame)
        {
            var parts = _first ? AllParts : Differences(_before, frame);
            _writer.Write(parts);
            if ((parts & DeltaChanged) != 0) _writer.Write(Bits(frame.RealDelta) ^ Bits(_before.RealDelta));
            if ((parts & DownChanged) != 0) Write(frame.Input.Down);
            if ((parts & WentDown) != 0) Write(frame.Input.WentDown);
            if ((parts & PointerMoved) != 0) Write(frame.Input.PointerPosition, _before.Input.PointerPosition);
            if ((parts & FlagsChanged) != 0) _writer.Write(Flags(frame));
            if ((parts & StickMoved) != 0) Write(frame.Input.GamepadStick, _before.Input.GamepadStick);
            if ((parts & ScreenChanged) != 0) Write(frame.ScreenSize, _before.ScreenSize);
            _writer.Flush();
            _before = frame;
            _first = false;
        }

        private void Write(KeySet keys)
        {
            _writer.Write(keys.Low);
            _writer.Write(keys.High);
        }

        private void Write(Vector2 v, Vector2 before)
        {
            _writer.Write(Bits(v.X) ^ Bits(before.X));
            _writer.Write(Bits(v.Y) ^ Bits(before.Y));
        }
    }

    /// <summary>Reads frames back; a stream that ends inside a frame or holds a part no writer makes is damaged.</summary>
    public sealed class Decoder(ReadOnlyMemory<byte> bytes)
    {
        private readonly ReadOnlyMemory<byte> _bytes = bytes;
        private int _at;
        private ReplayFrame _before = None;

        public ReplayFrame Read()
        {
            var span = _bytes.Span;
            var parts = Byte(span);
            if ((parts & ~AllParts) != 0) throw new ReplayFileException($"frame data holds an unknown part mark ({parts})");
            var delta = (parts & DeltaChanged) != 0 ? Single(span, _before.RealDelta) : _before.RealDelta;
            var input = _before.Input;
            var down = (parts & DownChanged) != 0 ? Keys(span) : input.Down;
            var wentDown = (parts & WentDown) != 0 ? Keys(span) : default;
            var pointer = (parts & PointerMoved) != 0 ? Vector(span, input.PointerPosition) : input.PointerPosition;
            var flags = (parts & FlagsChanged) != 0 ? Byte(span) : Flags(_before);
            var stick = (parts & StickMoved) != 0 ? Vector(span, input.GamepadStick) : input.GamepadStick;
            var screen = (parts & ScreenChanged) != 0 ? Vector(span, _before.ScreenSize) : _before.ScreenSize;
            var frame = new ReplayFrame(delta,
                new InputSnapshot(down, wentDown, pointer, (flags & 1) != 0, (flags & 2) != 0, stick, (flags & 4) != 0),
                screen, (flags & 8) != 0);
            _before = frame;
            return frame;
        }

        public bool AtEnd => _at >= _bytes.Length;

        private byte Byte(ReadOnlySpan<byte> span)
        {
            Need(1);
            return span[_at++];
        }

        private float Single(ReadOnlySpan<byte> span, float before)
        {
            Need(4);
            var v = BinaryPrimitives.ReadUInt32LittleEndian(span.Slice(_at, 4)) ^ Bits(before);
            _at += 4;
            return BitConverter.UInt32BitsToSingle(v);
        }

        private ulong Long(ReadOnlySpan<byte> span)
        {
            Need(8);
            var v = BinaryPrimitives.ReadUInt64LittleEndian(span.Slice(_at, 8));
            _at += 8;
            return v;
        }

        private KeySet Keys(ReadOnlySpan<byte> span) => new(Long(span), Long(span));

        private Vector2 Vector(ReadOnlySpan<byte> span, Vector2 before) => new(Single(span, before.X), Single(span, before.Y));

        private void Need(int n)
        {
            if (_at + n > _bytes.Length) throw new ReplayFileException("frame data ends inside a frame");
        }
    }

    // A value and the one before it share their sign, exponent and first digits: their XOR is mostly zero bits, which pack well.
    private static uint Bits(float v) => BitConverter.SingleToUInt32Bits(v);

    private static byte Differences(in ReplayFrame a, in ReplayFrame b)
    {
        byte parts = 0;
        if (BitConverter.SingleToInt32Bits(a.RealDelta) != BitConverter.SingleToInt32Bits(b.RealDelta)) parts |= DeltaChanged;
        if (a.Input.Down != b.Input.Down) parts |= DownChanged;
        if (!b.Input.WentDown.IsEmpty) parts |= WentDown;
        if (!SameBits(a.Input.PointerPosition, b.Input.PointerPosition)) parts |= PointerMoved;
        if (Flags(a) != Flags(b)) parts |= FlagsChanged;
        if (!SameBits(a.Input.GamepadStick, b.Input.GamepadStick)) parts |= StickMoved;
        if (!SameBits(a.ScreenSize, b.ScreenSize)) parts |= ScreenChanged;
        return parts;
    }

    // Bit for bit: a playback must feed exactly what was read, negative zero and all.
    private static bool SameBits(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    private static byte Flags(in ReplayFrame f) =>
        (byte)((f.Input.PointerDown ? 1 : 0) | (f.Input.PointerTapped ? 2 : 0) | (f.Input.WindowFocused ? 4 : 0) | (f.DeveloperOverlay ? 8 : 0));
}
