/*
 * Turns a round's start and inputs into bytes or base64 and back. ToBytes and FromBytes must list
 * the same fields in the same order, because the bytes carry no field names; a change of layout on
 * one side alone misreads everything after it. Signed numbers go through Zig and then WriteVar, so
 * small values of either sign stay short, and TryInt undoes both. Reading moves one position
 * forward through the bytes and gives up with null and a reason at the first malformed part.
 */
using System.Text;

namespace Lanternfall.Game.Replay;

/// <summary>
/// A round's start and its inputs in step order. On the wire it is a compact byte string: a version byte, the start
/// as variable-length integers, then per input the steps since the previous one and a code byte (a modifier set and
/// a button name follow their code).
/// </summary>
public sealed class InputRecord
{
    public const byte Version = 1;
    /// <summary>More than any real round needs; a longer record is refused before it is read.</summary>
    public const int MaxBytes = 16 * 1024;
    /// <summary>
    /// Counted in UTF-8 bytes, not characters, and checked on reading.
    /// </summary>
    public const int MaxNameBytes = 64;

    public RoundStart Start = new();
    public readonly List<RecordedInput> Inputs = new();

    public byte[] ToBytes()
    {
        var w = new List<byte>(32 + Inputs.Count * 2) { Version };
        var s = Start;
        WriteVar(w, s.Round);
        // The seed's 64 bits are written as they are, without Zig, so a negative seed takes the
        // full ten bytes.
        WriteVar(w, unchecked((ulong)s.Seed));
        WriteVar(w, s.CarriedScore);
        WriteVar(w, s.StartCoins);
        WriteVar(w, s.Jokers);
        w.Add(s.HostedGame ? (byte)1 : (byte)0);
        WriteVar(w, s.UndoPrice);
        WriteVar(w, s.PriceIncrement);
        WriteVar(w, s.FreezePrice);
        WriteVar(w, s.TowerClearedCoins);
        WriteVar(w, s.RoundCompleteCoins);
        WriteVar(w, s.RoundScoreCoins);
        var step = 0;
        foreach (var input in Inputs)
        {
            // Out-of-order steps are kept as they are (a negative gap), so the replay can name them.
            WriteVar(w, Zig(input.Step - step));
            step = input.Step;
            w.Add(input.Code);
            if (input.Code == RecordedInput.Modifiers) w.Add((byte)input.Value);
            else if (input.Code == RecordedInput.Named)
            {
                var name = Encoding.UTF8.GetBytes(input.Name ?? "");
                WriteVar(w, name.Length);
                w.AddRange(name);
            }
        }
        return w.ToArray();
    }

    public string ToBase64() => Convert.ToBase64String(ToBytes());

    /// <summary>Reads a record; a malformed one gives null and the reason.</summary>
    public static InputRecord? FromBytes(ReadOnlySpan<byte> bytes, out string error)
    {
        error = "";
        if (bytes.Length > MaxBytes)
        {
            error = $"the record is {bytes.Length} bytes, more than {MaxBytes}";
            return null;
        }
        if (bytes.Length == 0 || bytes[0] != Version)
        {
            error = "the record is not of a known version";
            return null;
        }
        var pos = 1;
        var r = new InputRecord();
        // The single & runs every read even after one fails, so seed is always assigned; the
        // outcome is checked once below.
        var ok = TryInt(bytes, ref pos, out r.Start.Round) & TryULong(bytes, ref pos, out var seed)
            & TryInt(bytes, ref pos, out r.Start.CarriedScore) & TryInt(bytes, ref pos, out r.Start.StartCoins)
            & TryInt(bytes, ref pos, out r.Start.Jokers);
        r.Start.Seed = unchecked((long)seed);
        // The position test guards the hosted-game byte, which is read directly. An integer out of
        // range is reported as cut short too.
        if (!ok || pos >= bytes.Length)
        {
            error = "the record's start is cut short";
            return null;
        }
        r.Start.HostedGame = bytes[pos++] != 0;
        ok = TryInt(bytes, ref pos, out r.Start.UndoPrice) & TryInt(bytes, ref pos, out r.Start.PriceIncrement)
            & TryInt(bytes, ref pos, out r.Start.FreezePrice) & TryInt(bytes, ref pos, out r.Start.TowerClearedCoins)
            & TryInt(bytes, ref pos, out r.Start.RoundCompleteCoins) & TryInt(bytes, ref pos, out r.Start.RoundScoreCoins);
        if (!ok)
        {
            error = "the record's start is cut short";
            return null;
        }
        // Every input takes two bytes at least: room for all of them at once.
        r.Inputs.Capacity = (bytes.Length - pos) / 2;
        long step = 0;
        // A record may end right after its start; it then has no inputs.
        while (pos < bytes.Length)
        {
            // A code byte must follow each gap, so a gap that ends the record is also cut short.
            if (!TryULong(bytes, ref pos, out var gap) || pos >= bytes.Length)
            {
                error = "an input is cut short";
                return null;
            }
            // Summed as a long, so a step beyond the int range is noticed before the cast below.
            step += Unzig(gap);
            if (step is < int.MinValue or > int.MaxValue)
            {
                error = "an input's step is out of range";
                return null;
            }
            var code = bytes[pos++];
            var value = 0;
            string? name = null;
            if (code == RecordedInput.Modifiers)
            {
                if (pos >= bytes.Length)
                {
                    error = "an input is cut short";
                    return null;
                }
                value = bytes[pos++];
            }
            else if (code == RecordedInput.Named)
            {
                // The length is limited before it is added to pos, so the sum cannot overflow and
                // the slice stays inside the record.
                if (!TryInt(bytes, ref pos, out var length) || length < 0 || length > MaxNameBytes || pos + length > bytes.Length)
                {
                    error = "a button name is malformed";
                    return null;
                }
                name = Encoding.UTF8.GetString(bytes.Slice(pos, length));
                pos += length;
            }
            // Codes other than the two above carry no more bytes and keep value 0 and a null name.
            r.Inputs.Add(new RecordedInput((int)step, code, value, name));
        }
        return r;
    }

    public static InputRecord? FromBase64(string text, out string error)
    {
        error = "";
        // Base64 of the byte cap, with a little room for padding.
        if (text.Length > (MaxBytes + 2) / 3 * 4)
        {
            error = $"the record is more than {MaxBytes} bytes";
            return null;
        }
        var buffer = new byte[text.Length * 3 / 4 + 3];
        if (!Convert.TryFromBase64String(text, buffer, out var written))
        {
            error = "the record is not base64";
            return null;
        }
        return FromBytes(buffer.AsSpan(0, written), out error);
    }

    /// <summary>
    /// Interleaves the signs: 0, -1, 1, -2 become 0, 1, 2, 3. Without it a small negative number
    /// would need ten bytes.
    /// </summary>
    private static ulong Zig(long v) => unchecked((ulong)((v << 1) ^ (v >> 63)));
    /// <summary>
    /// Reverses Zig: 3 halves to 1, and its odd bit flips all bits, giving -2.
    /// </summary>
    private static long Unzig(ulong v) => unchecked((long)(v >> 1) ^ -(long)(v & 1));

    private static void WriteVar(List<byte> w, int v) => WriteVar(w, Zig(v));

    /// <summary>
    /// Seven bits a byte, lowest first, with the top bit set while more follow: 300 becomes AC 02
    /// in hex.
    /// </summary>
    private static void WriteVar(List<byte> w, ulong v)
    {
        while (v >= 0x80)
        {
            w.Add((byte)(v | 0x80));
            v >>= 7;
        }
        w.Add((byte)v);
    }

    private static bool TryInt(ReadOnlySpan<byte> b, ref int pos, out int value)
    {
        value = 0;
        if (!TryULong(b, ref pos, out var raw)) return false;
        var v = Unzig(raw);
        if (v is < int.MinValue or > int.MaxValue) return false;
        value = (int)v;
        return true;
    }

    /// <summary>
    /// Reads ten bytes at most, enough for 64 bits. Fails when the bytes run out or the tenth still
    /// asks for more.
    /// </summary>
    private static bool TryULong(ReadOnlySpan<byte> b, ref int pos, out ulong value)
    {
        value = 0;
        for (var shift = 0; shift < 64; shift += 7)
        {
            if (pos >= b.Length) return false;
            var x = b[pos++];
            value |= (ulong)(x & 0x7F) << shift;
            if (x < 0x80) return true;
        }
        return false;
    }
}
