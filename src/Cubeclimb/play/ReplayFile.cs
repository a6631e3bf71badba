using System.Buffers.Binary;
using Cubeclimb.Engine;

namespace Cubeclimb.Play;

/// <summary>
/// The replay file: a recorded run in a compact binary form, written whole or not at all, and
/// refused with one line naming what is wrong when it is not one this game can play.
/// </summary>
/// <remarks>
/// <para>
/// Layout, little-endian: the magic <c>CCREPLAY</c>; the format version (2 bytes); the length of the
/// whole file (4 bytes); the game's version as text; the start (<see cref="ReplayStart"/>: scene,
/// seed, the random generator's four words, frames counted before, stage counter, a flags byte,
/// then the stored settings as key, kind and value); the number of frames and the length of the
/// encoded frames (<see cref="InputTape"/>), then those bytes; last, a CRC-32 of everything before it.
/// Counts and numbers are 7-bit varints; texts are UTF-16 units after their count.
/// </para>
/// <para>
/// Reading checks, in this order, that the file is there, a regular file, not empty and not over
/// <see cref="MaxFileBytes"/>; the magic; the format version; the length (shorter: truncated,
/// longer: garbage after the end); the checksum (a damaged byte); the game's version; then every
/// count against its bound and the frames decoded through to their last. Only then is it played.
/// </para>
/// </remarks>
public static class ReplayFile
{
    /// <summary>The first bytes of every replay.</summary>
    public static ReadOnlySpan<byte> Magic => "CCREPLAY"u8;

    /// <summary>The layout this game writes and reads; a change to the layout or to the input tape's fields changes it.</summary>
    public const int FormatVersion = 1;

    /// <summary>Largest replay read (a window's frames cost about 15 bytes each: days of play).</summary>
    public const int MaxFileBytes = 256 << 20;

    /// <summary>Most stored settings a replay may carry.</summary>
    public const int MaxSettings = 256;

    /// <summary>Longest key of a stored setting.</summary>
    public const int MaxKeyLength = 256;

    private const int LengthOffset = 10;
    private const int FixedBytes = LengthOffset + 4;
    private const int ChecksumBytes = 4;

    /// <summary>The file's bytes for <paramref name="replay"/>, made by the game of version <paramref name="gameVersion"/>.</summary>
    public static byte[] Encode(Replay replay, string gameVersion)
    {
        using var bytes = new MemoryStream();
        using (var w = new BinaryWriter(bytes, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write((ushort)FormatVersion);
            w.Write(0u); // the length, filled in below
            BinaryText.Write(w, gameVersion);
            var s = replay.Start;
            w.Write((byte)s.SceneIndex);
            w.Write(s.Seed);
            var (a, b, c, d) = s.RngState;
            w.Write(a); w.Write(b); w.Write(c); w.Write(d);
            w.Write7BitEncodedInt64(s.FramesBefore);
            w.Write7BitEncodedInt(s.StageNumber);
            w.Write((byte)(s.KeysSteering ? 1 : 0));
            w.Write7BitEncodedInt(s.Settings.Count);
            foreach (var setting in s.Settings)
            {
                BinaryText.Write(w, setting.Key);
                if (setting.Number is int n)
                {
                    w.Write((byte)0);
                    w.Write7BitEncodedInt(n);
                }
                else
                {
                    w.Write((byte)1);
                    BinaryText.Write(w, setting.Text ?? "");
                }
            }
            w.Write7BitEncodedInt(replay.Frames);
            w.Write7BitEncodedInt(replay.Tape.Length);
            w.Write(replay.Tape);
        }
        var body = bytes.GetBuffer().AsSpan(0, (int)bytes.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(body[LengthOffset..], (uint)(body.Length + ChecksumBytes));
        var file = new byte[body.Length + ChecksumBytes];
        body.CopyTo(file);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(body.Length), Crc32(body));
        return file;
    }

    /// <summary>The replay in <paramref name="file"/>; an <see cref="InvalidDataException"/> saying in one line what is wrong when it is no replay this game (of <paramref name="gameVersion"/>) plays.</summary>
    public static Replay Decode(byte[] file, string gameVersion)
    {
        if (file.Length == 0) throw new InvalidDataException("the file is empty");
        int magicSeen = Math.Min(file.Length, Magic.Length);
        if (!file.AsSpan(0, magicSeen).SequenceEqual(Magic[..magicSeen])) throw new InvalidDataException("not a Cubeclimb replay (it does not begin with CCREPLAY)");
        if (file.Length < FixedBytes) throw new InvalidDataException($"truncated: {file.Length} bytes, too few for a replay's header");
        int format = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(Magic.Length));
        if (format != FormatVersion) throw new InvalidDataException($"written in replay format {format}; this game reads format {FormatVersion}");
        long length = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(LengthOffset));
        if (file.Length < length) throw new InvalidDataException($"truncated: {file.Length} of its {length} bytes");
        if (file.Length > length) throw new InvalidDataException($"{file.Length - length} bytes of garbage after its end");
        if (length < FixedBytes + ChecksumBytes) throw new InvalidDataException($"a length of {length} bytes, too few for a replay");
        var body = file.AsSpan(0, file.Length - ChecksumBytes);
        if (Crc32(body) != BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(body.Length))) throw new InvalidDataException("damaged: its checksum does not match its contents");

        using var r = new BinaryReader(new MemoryStream(file, FixedBytes, body.Length - FixedBytes, writable: false));
        try
        {
            string version = BinaryText.Read(r, 64, "a game version");
            if (version != gameVersion) throw new InvalidDataException($"recorded by {version}; this is {gameVersion}");
            int scene = r.ReadByte();
            if (scene is not (SceneIndex.Lobby or SceneIndex.Race)) throw new InvalidDataException($"it starts in scene {scene}, which this game does not have");
            int seed = r.ReadInt32();
            var rng = (r.ReadUInt32(), r.ReadUInt32(), r.ReadUInt32(), r.ReadUInt32());
            if (rng is (0, 0, 0, 0)) throw new InvalidDataException("its random generator's state is all zero");
            long before = r.Read7BitEncodedInt64();
            if (before < 0) throw new InvalidDataException($"{before} frames counted before its first");
            int stage = r.Read7BitEncodedInt();
            int flags = r.ReadByte();
            if (flags > 1) throw new InvalidDataException($"start flags {flags} this game does not know");
            int count = r.Read7BitEncodedInt();
            if (count < 0 || count > MaxSettings) throw new InvalidDataException($"{count} stored settings, more than the {MaxSettings} a replay may carry");
            var settings = new List<StoredSetting>(count);
            for (int i = 0; i < count; i++)
            {
                string key = BinaryText.Read(r, MaxKeyLength, "a setting's key");
                settings.Add(r.ReadByte() switch
                {
                    0 => new StoredSetting(key, r.Read7BitEncodedInt(), null),
                    1 => new StoredSetting(key, null, BinaryText.Read(r, Engine.Settings.MaxFileBytes, $"the setting \"{key}\"")),
                    var kind => throw new InvalidDataException($"the setting \"{key}\" is of kind {kind}, which this game does not know"),
                });
            }
            int frames = r.Read7BitEncodedInt();
            if (frames < 0 || frames > Options.MaxFrames) throw new InvalidDataException($"{frames} frames, more than the {Options.MaxFrames} a run may have");
            int tapeLength = r.Read7BitEncodedInt();
            long left = r.BaseStream.Length - r.BaseStream.Position;
            if (tapeLength < 0 || tapeLength != left) throw new InvalidDataException($"frames of {tapeLength} bytes where {left} are left");
            var tape = r.ReadBytes(tapeLength);
            InputTapeReader.Check(tape, frames);
            return new Replay(new ReplayStart(scene, seed, rng, before, stage, flags == 1, settings), tape, frames);
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException("its header ends early");
        }
        catch (FormatException)
        {
            throw new InvalidDataException("its header holds a number that does not end");
        }
    }

    /// <summary>
    /// Reads the replay at <paramref name="path"/>: an <see cref="InvalidDataException"/> when it is
    /// none this game plays (see <see cref="Decode"/>), an <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when it cannot be read. Only a regular file of at
    /// most <see cref="MaxFileBytes"/> is opened (a pipe or a device never is).
    /// </summary>
    public static Replay Read(string path, string gameVersion)
    {
        if (Directory.Exists(path)) throw new InvalidDataException("it is a folder");
        if (!File.Exists(path)) throw new InvalidDataException("there is no such file");
        var target = File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? path;
        long size = new FileInfo(target).Length;
        if (size == 0) throw new InvalidDataException("the file is empty, or not a regular file");
        if (size > MaxFileBytes) throw new InvalidDataException($"larger than the {MaxFileBytes >> 20} MiB a replay may have");
        using var stream = new FileStream(target, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var bytes = new byte[size];
        stream.ReadExactly(bytes);
        if (stream.ReadByte() >= 0) throw new InvalidDataException("it grew while it was read");
        return Decode(bytes, gameVersion);
    }

    /// <summary>Writes <paramref name="replay"/> to <paramref name="path"/> whole (a temporary file, then a rename), making its folder.</summary>
    public static void Write(string path, Replay replay, string gameVersion)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        AtomicFile.Write(path, Encode(replay, gameVersion));
    }

    /// <summary>CRC-32 (the common reflected 0xEDB88320 one, as zip and PNG use).</summary>
    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFFu;
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return ~crc;
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
