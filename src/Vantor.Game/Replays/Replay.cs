using Vantor.Game.Controls;
using Vantor.Game.Data;
using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Vantor.Game.Replays;

/// <summary>
/// A recorded run: its <see cref="ReplayHeader"/> and one <see cref="RunIntent"/> per frame.
/// On disk: the mark "VNRP", a format byte, the header (version text, seed, plane, level, score, end,
/// end frame, end state, frame count), then the frames compressed with Brotli, each as a byte saying what changed
/// since the frame before and the changes: the frame time by its bits as a zigzag varint, the steering's kind as a
/// byte and its number as a zigzag varint of the difference, the flags as the bits that flipped. A frame like the
/// one before takes one byte before compression.
/// </summary>
public sealed class Replay(ReplayHeader header, IReadOnlyList<RunIntent> frames)
{
    /// <summary>The longest run a replay holds: an hour at 60 frames a second.</summary>
    public const int MaxFrames = 60 * 60 * 60;

    /// <summary>Larger files are refused unread; an hour of play stays well below.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>Frames longer than this (seconds) are damage: the window never hands the world more than 0.1 s.</summary>
    public const float MaxFrameTime = 0.25f;

    // Format 3 keeps the steering asked for; formats 1 and 2 kept the on-screen stick's lean, which this game no longer plays.
    private const byte Format = 3;
    private const byte LastStickFormat = 2;
    private const int MaxVersionBytes = 200;
    private static readonly byte[] Mark = "VNRP"u8.ToArray();

    private const byte TimeChanged = 1;
    private const byte SteerKindChanged = 2;
    private const byte SteerValueChanged = 4;
    private const byte FlagsChanged = 8;

    public ReplayHeader Header { get; } = header;

    public IReadOnlyList<RunIntent> Frames { get; } = frames;

    /// <summary>Game time the frames add up to, in seconds.</summary>
    public double Seconds
    {
        get
        {
            double sum = 0;
            foreach (var frame in Frames)
            {
                sum += frame.FrameTime;
            }
            return sum;
        }
    }

    /// <summary>
    /// What tells this run from every other, however its file is written: SHA-256, as lower-case hex, of the seed,
    /// level and plane and of each frame's input up to the one the run ended in (frames after it change nothing).
    /// Two files of one run share it; runs that differ in any input before their end do not.
    /// </summary>
    public string RunKey()
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<byte> bytes = stackalloc byte[12];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, Header.Seed);
        BinaryPrimitives.WriteInt32LittleEndian(bytes[4..], Header.Level);
        BinaryPrimitives.WriteInt32LittleEndian(bytes[8..], Header.Plane);
        hash.AppendData(bytes);
        int last = Header.EndFrame >= 0 && Header.EndFrame < Frames.Count ? Header.EndFrame : Frames.Count - 1;
        for (int i = 0; i <= last; i++)
        {
            var frame = Frames[i];
            BinaryPrimitives.WriteSingleLittleEndian(bytes, frame.FrameTime);
            bytes[4] = (byte)frame.Steer.Kind;
            bytes[5] = 0;
            BinaryPrimitives.WriteUInt16LittleEndian(bytes[6..], frame.Steer.Value);
            BinaryPrimitives.WriteUInt32LittleEndian(bytes[8..], (uint)frame.Flags);
            hash.AppendData(bytes);
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    public byte[] ToBytes()
    {
        using var memory = new MemoryStream();
        Write(memory);
        return memory.ToArray();
    }

    public void Write(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (Frames.Count > MaxFrames)
        {
            throw new InvalidOperationException($"A replay holds at most {MaxFrames} frames, not {Frames.Count}.");
        }
        var head = new List<byte>(64);
        head.AddRange(Mark);
        head.Add(Format);
        var version = Encoding.UTF8.GetBytes(Header.Version);
        Varint.Write(head, (uint)version.Length);
        head.AddRange(version);
        var recorder = Encoding.UTF8.GetBytes(Header.Recorder);
        if (recorder.Length > ReplayHeader.MaxRecorderBytes)
        {
            throw new InvalidOperationException($"A replay names its recording system in at most {ReplayHeader.MaxRecorderBytes} bytes, not {recorder.Length}.");
        }
        Varint.Write(head, (uint)recorder.Length);
        head.AddRange(recorder);
        Varint.Write(head, Varint.ZigZag(Header.Seed));
        Varint.Write(head, (uint)Header.Plane);
        Varint.Write(head, (uint)Header.Level);
        Varint.Write(head, Varint.ZigZag(Header.Score));
        Varint.Write(head, (uint)Header.End);
        Varint.Write(head, Varint.ZigZag(Header.EndFrame));
        for (int shift = 0; shift < 64; shift += 8)
        {
            head.Add((byte)(Header.EndState >> shift));
        }
        Varint.Write(head, (uint)Frames.Count);
        stream.Write(head.ToArray());

        var body = new List<byte>(Frames.Count * 2);
        var previous = new RunIntent(0, SteerIntent.None, IntentFlags.None);
        foreach (var frame in Frames)
        {
            uint timeBits = BitConverter.SingleToUInt32Bits(frame.FrameTime);
            uint previousBits = BitConverter.SingleToUInt32Bits(previous.FrameTime);
            byte changes = 0;
            if (timeBits != previousBits)
            {
                changes |= TimeChanged;
            }
            if (frame.Steer.Kind != previous.Steer.Kind)
            {
                changes |= SteerKindChanged;
            }
            if (frame.Steer.Value != previous.Steer.Value)
            {
                changes |= SteerValueChanged;
            }
            if (frame.Flags != previous.Flags)
            {
                changes |= FlagsChanged;
            }
            body.Add(changes);
            if ((changes & TimeChanged) != 0)
            {
                Varint.Write(body, Varint.ZigZag(unchecked((int)(timeBits - previousBits))));
            }
            if ((changes & SteerKindChanged) != 0)
            {
                body.Add((byte)frame.Steer.Kind);
            }
            if ((changes & SteerValueChanged) != 0)
            {
                Varint.Write(body, Varint.ZigZag(frame.Steer.Value - previous.Steer.Value));
            }
            if ((changes & FlagsChanged) != 0)
            {
                Varint.Write(body, (uint)(frame.Flags ^ previous.Flags));
            }
            previous = frame;
        }
        using var brotli = new BrotliStream(stream, CompressionLevel.SmallestSize, leaveOpen: true);
        brotli.Write(body.ToArray());
    }

    /// <summary>Reads a replay recorded by this version of the game (or by <paramref name="requiredVersion"/>; null takes any).</summary>
    /// <exception cref="ReplayFormatException">The bytes are not a sound replay, or one of another version.</exception>
    public static Replay FromBytes(ReadOnlySpan<byte> bytes, string? requiredVersion) => Read(bytes, requiredVersion);

    /// <summary>Reads a replay file of this version of the game.</summary>
    /// <exception cref="ReplayFormatException">The file is not a sound replay, or one of another version.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static Replay Load(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            throw new FileNotFoundException($"There is no replay at {path}.", path);
        }
        if (info.Length > MaxFileBytes)
        {
            throw new ReplayFormatException($"{path} is {info.Length} bytes long; a replay has at most {MaxFileBytes}.");
        }
        return Read(File.ReadAllBytes(path), ReplayVersion.Text);
    }

    private static Replay Read(ReadOnlySpan<byte> bytes, string? requiredVersion)
    {
        if (bytes.Length > MaxFileBytes)
        {
            throw new ReplayFormatException($"A replay has at most {MaxFileBytes} bytes, not {bytes.Length}.");
        }
        if (bytes.Length < Mark.Length + 1 || !bytes[..Mark.Length].SequenceEqual(Mark))
        {
            throw new ReplayFormatException("This is not a Vantor replay.");
        }
        byte format = bytes[Mark.Length];
        if (format is > 0 and <= LastStickFormat)
        {
            throw new ReplayFormatException($"This replay is in format {format}, which kept where the on-screen stick leaned; this version of the game keeps the steering asked for and cannot play it.", otherVersion: true);
        }
        if (format != Format)
        {
            throw new ReplayFormatException($"This replay is in format {bytes[Mark.Length]}, which this version of the game cannot read.", otherVersion: true);
        }
        int at = Mark.Length + 1;
        int versionLength = (int)Varint.Read(bytes, ref at, MaxVersionBytes);
        if (at + versionLength > bytes.Length)
        {
            throw new ReplayFormatException("The replay ends inside its header.");
        }
        string version = Encoding.UTF8.GetString(bytes.Slice(at, versionLength));
        at += versionLength;
        if (requiredVersion is not null && version != requiredVersion)
        {
            throw new ReplayFormatException($"This replay was recorded by Vantor {version}; this is Vantor {requiredVersion}, which plays only its own replays.", otherVersion: true);
        }
        int recorderLength = (int)Varint.Read(bytes, ref at, ReplayHeader.MaxRecorderBytes);
        if (at + recorderLength > bytes.Length)
        {
            throw new ReplayFormatException("The replay ends inside its header.");
        }
        string recorder = Encoding.UTF8.GetString(bytes.Slice(at, recorderLength));
        at += recorderLength;
        int seed = Varint.UnZigZag(Varint.Read(bytes, ref at));
        int plane = (int)Varint.Read(bytes, ref at, Content.Art.GameArt.PlaneCount - 1);
        int level = (int)Varint.Read(bytes, ref at, 2);
        int score = Varint.UnZigZag(Varint.Read(bytes, ref at));
        var end = (RunEnd)Varint.Read(bytes, ref at, (uint)Enum.GetValues<RunEnd>().Max());
        int endFrame = Varint.UnZigZag(Varint.Read(bytes, ref at));
        if (at + 8 > bytes.Length)
        {
            throw new ReplayFormatException("The replay ends inside its header.");
        }
        ulong endState = System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(bytes.Slice(at, 8));
        at += 8;
        int count = (int)Varint.Read(bytes, ref at, MaxFrames);
        var header = new ReplayHeader(version, seed, plane, level, score, end, endFrame, endState, recorder);

        byte[] body;
        try
        {
            body = Decompress(bytes[at..], maxBytes: count * 16 + 16);
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException)
        {
            throw new ReplayFormatException($"The replay's frames are damaged: {e.Message}");
        }
        RunIntent[] frames;
        try
        {
            frames = ReadFrames(body, count);
        }
        catch (ReplayFormatException e)
        {
            throw new ReplayFormatException($"The replay's frames are damaged: {e.Message}");
        }
        return new Replay(header, frames);
    }

    private static RunIntent[] ReadFrames(byte[] body, int count)
    {
        var frames = new RunIntent[count];
        int read = 0;
        var previous = new RunIntent(0, SteerIntent.None, IntentFlags.None);
        for (int i = 0; i < count; i++)
        {
            if (read >= body.Length)
            {
                throw new ReplayFormatException($"The replay says it has {count} frames but ends after {i}.");
            }
            byte changes = body[read++];
            if (changes > 15)
            {
                throw new ReplayFormatException($"Frame {i} of the replay is damaged.");
            }
            uint timeBits = BitConverter.SingleToUInt32Bits(previous.FrameTime);
            var kind = previous.Steer.Kind;
            int value = previous.Steer.Value;
            var flags = previous.Flags;
            if ((changes & TimeChanged) != 0)
            {
                timeBits = unchecked(timeBits + (uint)Varint.UnZigZag(Varint.Read(body, ref read)));
            }
            if ((changes & SteerKindChanged) != 0)
            {
                if (read >= body.Length)
                {
                    throw new ReplayFormatException($"The replay says it has {count} frames but ends inside frame {i}.");
                }
                kind = (SteerKind)body[read++];
            }
            if ((changes & SteerValueChanged) != 0)
            {
                value += Varint.UnZigZag(Varint.Read(body, ref read));
            }
            if ((changes & FlagsChanged) != 0)
            {
                flags ^= (IntentFlags)Varint.Read(body, ref read, (uint)IntentFlags.All);
            }
            float time = BitConverter.UInt32BitsToSingle(timeBits);
            // The first frame may have no length: the game once recorded a window's first frame, which has none, as it came.
            bool timeFits = time > 0 || (i == 0 && timeBits == 0);
            var steer = new SteerIntent(kind, (ushort)Math.Clamp(value, 0, ushort.MaxValue));
            if (!(timeFits && time <= MaxFrameTime) || value != steer.Value || !steer.IsSound)
            {
                throw new ReplayFormatException($"Frame {i} of the replay holds values no run can have.");
            }
            previous = frames[i] = new RunIntent(time, steer, flags);
        }
        if (read != body.Length)
        {
            throw new ReplayFormatException("The replay has bytes after its last frame.");
        }
        return frames;
    }

    private static byte[] Decompress(ReadOnlySpan<byte> compressed, int maxBytes)
    {
        using var input = new MemoryStream(compressed.ToArray());
        using var brotli = new BrotliStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int n;
        while ((n = brotli.Read(buffer)) > 0)
        {
            if (output.Length + n > maxBytes)
            {
                throw new ReplayFormatException("The replay's frames unpack to more than its frame count allows.");
            }
            output.Write(buffer, 0, n);
        }
        return output.ToArray();
    }
}
