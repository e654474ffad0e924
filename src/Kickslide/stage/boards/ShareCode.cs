/*
 * Turns an editor board into a pasteable text code and back. Encode writes a byte stream, appends
 * a CRC-32 and wraps it in URL-safe base64 behind a versioned prefix. Decode peels the same layers
 * off in reverse, checking each before it relies on the next, and a nested Reader walks the bytes.
 * The stream has no field tags, so both sides must handle fields in exactly the same order.
 * Refusals are raised as FormatException, which TryDecode turns into null and a message.
 */
using System.Collections.Immutable;
using System.Text;
using Engine;
using Game.Boards;
using Game.Grid;

namespace Kickslide.Editor;

/// <summary>
/// A board as a short text that can be pasted into a chat or a link: "KS1." and the board's bytes
/// in URL-safe base64, with a checksum. The bytes are a version, the size, and per entity a kind
/// (one byte for the shipped templates, the name for others), its facing and cell, and only the
/// overrides it has. A code is read whole or refused: a damaged, truncated or foreign text never
/// gives a board.
/// </summary>
public static class ShareCode
{
    /// <summary>
    /// Must hold no dot: Decode takes the first dot in the text as the end of the version number.
    /// </summary>
    public const string Prefix = "KS";
    /// <summary>
    /// Written twice, as text after the prefix and as the first byte of the body, and Decode checks
    /// both. Two of its messages spell out "KS1." and don't follow this constant.
    /// </summary>
    public const int Version = 1;

    /// <summary>
    /// The longest code of a board within <see cref="BoardLimits"/>: every entity of a named
    /// template with the longest name and every override, every keeper with the longest route.
    /// Anything longer is not a code we wrote and is refused before decoding; a board the reader
    /// takes always has a code that loads.
    /// </summary>
    public static int MaxLength { get; } = LongestCode();

    /// <summary>
    /// Runs during type initialisation, before the Kinds, Facings and CrcTable fields further down
    /// are set, so it may use constants but not those tables.
    /// </summary>
    private static int LongestCode()
    {
        // Mirrors Varint, which stores seven bits per byte: 127 takes one byte, 128 takes two.
        static int VarintBytes(long v) => v < 1 << 7 ? 1 : v < 1 << 14 ? 2 : v < 1 << 21 ? 3 : v < 1 << 28 ? 4 : 5;
        // Kind byte, name length, name, meta byte, two cell coordinates, three floats. A new
        // per-entity field must be counted here too, or the largest boards would be refused as too
        // long.
        var entity = 2 + ContentStore.MaxNameLength + 1 + 2 * VarintBytes(BoardLimits.MaxSide - 1) + 3 * 4;
        var route = VarintBytes(BoardLimits.MaxRoutePoints) + BoardLimits.MaxRoutePoints * VarintBytes(BoardLimits.MaxCells);
        var bytes = 1 + 2 * VarintBytes(BoardLimits.MaxSide) + VarintBytes(BoardLimits.MaxEntities)
                    + BoardLimits.MaxEntities * entity + BoardLimits.MaxKeepers * route + 4;
        // Unpadded base64 length, rounded up: 10 bytes give (40 + 2) / 3 = 14 characters.
        return $"{Prefix}{Version}.".Length + (bytes * 4 + 2) / 3;
    }

    // The order is the format: never reorder, only append.
    private static readonly string[] Kinds =
        { "player", "ball", "goal", "goalkeeper", "red_referee", "enemy", "coin", "wall", "infield_obstacle" };

    /// <summary>
    /// Marks a template spelled out by name. Kinds may grow only while its indices stay below this
    /// value.
    /// </summary>
    private const byte NamedKind = 255;

    /// <summary>
    /// The index is stored in the low four bits of the meta byte, so the order is part of the
    /// format, as with Kinds. All nine sign pairs are present, so the lookup in Encode always finds
    /// one.
    /// </summary>
    private static readonly (int X, int Y)[] Facings =
        { (0, 0), (0, 1), (1, 0), (0, -1), (-1, 0), (1, 1), (1, -1), (-1, -1), (-1, 1) };

    /// <summary>
    /// Flags in the high four bits of the meta byte, above the facing index. Together they fill the
    /// byte: no bit is left for another override.
    /// </summary>
    private const int HasSpeed = 1 << 4, HasTurnSpeed = 1 << 5, HasValue = 1 << 6, HasRoute = 1 << 7;

    public static string Encode(EditorBoard board)
    {
        var w = new List<byte> { Version };
        Varint(w, board.Size.Width);
        Varint(w, board.Size.Height);
        Varint(w, board.Entities.Length);
        foreach (var e in board.Entities)
        {
            var kind = Array.IndexOf(Kinds, e.Template);
            if (kind >= 0) w.Add((byte)kind);
            else
            {
                var name = Encoding.ASCII.GetBytes(e.Template);
                w.Add(NamedKind);
                w.Add((byte)name.Length);
                w.AddRange(name);
            }
            // Only the direction's signs are kept, so a facing of (3, 0) comes back as (1, 0).
            var facing = Array.IndexOf(Facings, (Math.Sign(e.Facing.X), Math.Sign(e.Facing.Y)));
            var meta = facing | (e.Speed is null ? 0 : HasSpeed) | (e.TurnSpeed is null ? 0 : HasTurnSpeed)
                       | (e.Value is null ? 0 : HasValue) | (e.Route.IsEmpty ? 0 : HasRoute);
            w.Add((byte)meta);
            Varint(w, e.Cell.X);
            Varint(w, e.Cell.Y);
            if (e.Speed is { } s) Float(w, s);
            if (e.TurnSpeed is { } ts) Float(w, ts);
            if (e.Value is { } v) Float(w, v);
            if (!e.Route.IsEmpty)
            {
                Varint(w, e.Route.Length);
                // Zero is a stop, so cells count from 1, row by row. On a board 10 wide, cell (3,
                // 2) becomes 1 + 2 * 10 + 3 = 24, and Decode gets it back as 23 % 10 and 23 / 10.
                foreach (var p in e.Route) Varint(w, EditorEntity.IsStop(p) ? 0 : 1 + p.Y * board.Size.Width + p.X);
            }
        }
        // Taken before its own four bytes are appended, lowest byte first, so it covers everything
        // from the version byte to the last entity.
        var crc = Crc32(w);
        for (var i = 0; i < 4; i++) w.Add((byte)(crc >> (8 * i)));
        return $"{Prefix}{Version}." + Convert.ToBase64String(w.ToArray()).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }

    /// <summary>The board of a code, or null with the reason in <paramref name="error"/>.</summary>
    public static EditorBoard? TryDecode(string? code, out string error)
    {
        // Only FormatException becomes a message; any other exception still reaches the caller.
        try
        {
            error = "";
            return Decode(code);
        }
        catch (FormatException e)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>The board of a code; a <see cref="FormatException"/> says why a code is refused.</summary>
    public static EditorBoard Decode(string? code)
    {
        var text = (code ?? "").Trim();
        if (text.Length == 0) throw new FormatException("the board code is empty");
        if (text.Length > MaxLength) throw new FormatException("the text is far too long to be a board code");
        var dot = text.IndexOf('.');
        if (!text.StartsWith(Prefix, StringComparison.Ordinal) || dot < 0)
            throw new FormatException("this is not a Kickslide board code (it should start with \"KS1.\")");
        // The prefix test has passed, so the dot lies at or after the prefix's end and the slice
        // length can't be negative. NumberStyles.None admits digits only, without sign or spaces.
        if (!int.TryParse(text.AsSpan(Prefix.Length, dot - Prefix.Length), System.Globalization.NumberStyles.None,
                System.Globalization.CultureInfo.InvariantCulture, out var version))
            throw new FormatException("this is not a Kickslide board code (it should start with \"KS1.\")");
        if (version != Version)
            throw new FormatException($"the board code is of version {version}; this game reads version {Version}");
        var bytes = FromBase64Url(text[(dot + 1)..]);
        // Four checksum bytes and at least the version byte.
        if (bytes.Length < 5) throw new FormatException("the board code is cut short");
        var body = bytes.AsSpan(0, bytes.Length - 4);
        var stored = BitConverter.ToUInt32(bytes, bytes.Length - 4);
        // The checksum is stored lowest byte first, while BitConverter reads in the machine's own
        // order.
        if (!BitConverter.IsLittleEndian) stored = System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(stored);
        if (Crc32(body.ToArray()) != stored) throw new FormatException("the board code is damaged (its checksum does not match)");

        var r = new Reader(body.ToArray());
        if (r.Byte() != Version) throw new FormatException("the board code's contents are of another version");
        var width = r.Varint();
        var height = r.Varint();
        if (width is < 1 or > BoardLimits.MaxSide || height is < 1 or > BoardLimits.MaxSide)
            throw new FormatException($"the board code describes a {width}x{height} board; each side must be 1 to {BoardLimits.MaxSide} cells");
        var size = new GridSize(width, height);
        var count = r.Varint();
        // Checked before the list is allocated, so a false count can't demand a huge buffer.
        // Varint never returns a negative, so the upper bound is enough.
        if (count > BoardLimits.MaxEntities)
            throw new FormatException($"the board code holds {count} entities, more than a board may hold ({BoardLimits.MaxEntities} at most)");
        var entities = new List<EditorEntity>(count);
        var routes = 0;
        for (var i = 0; i < count; i++)
        {
            var kind = r.Byte();
            string template;
            if (kind == NamedKind)
            {
                template = Encoding.ASCII.GetString(r.Bytes(r.Byte()));
                if (!ContentStore.IsValidName(template)) throw new FormatException("the board code names an entity template that is not a plain name");
            }
            else if (kind < Kinds.Length) template = Kinds[kind];
            else throw new FormatException($"the board code has an entity kind ({kind}) this game does not know");
            var meta = r.Byte();
            if ((meta & 0x0F) >= Facings.Length) throw new FormatException("the board code has a facing this game does not know");
            var facing = Facings[meta & 0x0F];
            // Arguments are evaluated left to right, so X is read before Y, as Encode wrote them.
            var cell = new GridPosition(r.Varint(), r.Varint());
            if (!size.Contains(cell)) throw new FormatException($"the board code puts an entity at {cell.X},{cell.Y}, outside its {width}x{height} board");
            var entity = new EditorEntity(template, cell, new GridPosition(facing.X, facing.Y));
            if ((meta & HasSpeed) != 0) entity = entity with { Speed = r.Float() };
            if ((meta & HasTurnSpeed) != 0) entity = entity with { TurnSpeed = r.Float() };
            if ((meta & HasValue) != 0) entity = entity with { Value = r.Float() };
            if ((meta & HasRoute) != 0)
            {
                // Counts every entity that carries a route, whatever its template.
                if (++routes > BoardLimits.MaxKeepers)
                    throw new FormatException($"the board code has more goalkeepers' routes than a board may hold ({BoardLimits.MaxKeepers} at most)");
                var points = r.Varint();
                if (points < 1) throw new FormatException("the board code has an empty route");
                if (points > BoardLimits.MaxRoutePoints)
                    throw new FormatException($"the board code has a route of {points} points, more than a route may have ({BoardLimits.MaxRoutePoints} at most)");
                // MoveToImmutable needs the count to equal the capacity; the loop adds exactly one
                // point per pass or throws.
                var route = ImmutableArray.CreateBuilder<GridPosition>(points);
                for (var p = 0; p < points; p++)
                {
                    var index = r.Varint();
                    if (index == 0) route.Add(GridPosition.Undefined);
                    else if (index - 1 < (long)width * height) route.Add(new GridPosition((index - 1) % width, (index - 1) / width));
                    else throw new FormatException("the board code has a route point outside its board");
                }
                entity = entity with { Route = route.MoveToImmutable() };
            }
            entities.Add(entity);
        }
        // Leftover bytes mean the entity count and the contents disagree, even though the checksum
        // matched.
        if (!r.AtEnd) throw new FormatException("the board code has bytes after its last entity");
        return new EditorBoard(size, entities);
    }

    private static byte[] FromBase64Url(string s)
    {
        // Convert.FromBase64String skips white space and accepts '+', '/' and '=', so the stricter
        // alphabet is enforced here first.
        foreach (var c in s)
            if (!(c is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9' or '-' or '_'))
                throw new FormatException($"the board code has a character ('{c}') that no code contains");
        var b64 = s.Replace('-', '+').Replace('_', '/');
        // Restores the padding Encode trimmed: 14 characters leave 2, so "==" is added. A
        // remainder of 1 is impossible, as one character carries only six bits.
        b64 += (b64.Length % 4) switch { 2 => "==", 3 => "=", 0 => "", _ => throw new FormatException("the board code is cut short") };
        return Convert.FromBase64String(b64);
    }

    /// <summary>
    /// Low seven bits first, with the high bit set on all but the last byte: 300 becomes AC 02. The
    /// unsigned cast makes the shift bring in zeros, so the loop ends for any input.
    /// </summary>
    private static void Varint(List<byte> w, int value)
    {
        var v = (uint)value;
        while (v >= 0x80)
        {
            w.Add((byte)(v | 0x80));
            v >>= 7;
        }
        w.Add((byte)v);
    }

    /// <summary>
    /// Stores the exact bits, lowest byte first, so nothing is rounded: 1.0 becomes 00 00 80 3F.
    /// </summary>
    private static void Float(List<byte> w, float f)
    {
        var bits = BitConverter.SingleToInt32Bits(f);
        for (var i = 0; i < 4; i++) w.Add((byte)(bits >> (8 * i)));
    }

    /// <summary>
    /// A forward-only cursor over the body, without the checksum. Reading past the end throws
    /// FormatException rather than an index error, which keeps TryDecode's promise.
    /// </summary>
    private sealed class Reader(byte[] data)
    {
        private int _at;

        public bool AtEnd => _at == data.Length;

        public byte Byte() => _at < data.Length ? data[_at++] : throw new FormatException("the board code is cut short");

        public byte[] Bytes(int n)
        {
            if (_at + n > data.Length) throw new FormatException("the board code is cut short");
            var b = data[_at..(_at + n)];
            _at += n;
            return b;
        }

        public int Varint()
        {
            uint v = 0;
            // Shifts 0 to 28 allow five bytes; a fifth that still announces another is refused.
            for (var shift = 0; shift < 35; shift += 7)
            {
                var b = Byte();
                v |= (uint)(b & 0x7F) << shift;
                if ((b & 0x80) == 0) return v <= int.MaxValue ? (int)v : throw new FormatException("the board code has a number out of range");
            }
            throw new FormatException("the board code has a number out of range");
        }

        public float Float()
        {
            var b = Bytes(4);
            var f = BitConverter.Int32BitsToSingle(b[0] | b[1] << 8 | b[2] << 16 | b[3] << 24);
            return float.IsFinite(f) ? f : throw new FormatException("the board code has a value that is not a number");
        }
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>
    /// Each entry is the CRC-32 remainder of one byte, by the reflected polynomial. Entry 128
    /// shifts down to 1 in seven steps, and the eighth yields 0xEDB88320 itself.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>
    /// Standard CRC-32, one table lookup per byte, with the register inverted at start and end; an
    /// empty list gives 0.
    /// </summary>
    private static uint Crc32(IReadOnlyList<byte> data)
    {
        var c = 0xFFFFFFFFu;
        for (var i = 0; i < data.Count; i++) c = CrcTable[(c ^ data[i]) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
