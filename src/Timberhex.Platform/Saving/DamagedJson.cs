using System.Text;
using System.Text.Json;

namespace Timberhex.Platform.Saving;

/// <summary>
/// Reads what can be read of a damaged JSON object and writes it out again as valid JSON: a byte out of place
/// (a NUL, a second byte order mark, padding after the end) is stepped over, a value that does not read (a bare
/// NaN, a string or number cut off) is dropped with the member or list entry it belongs to, and containers cut off
/// at the end are closed with what they held. Members and entries that read are kept byte for byte. Never throws
/// on its input; the nesting is bounded, so a hostile file cannot exhaust the stack.
/// </summary>
internal sealed class DamagedJson
{
    private readonly byte[] _input;
    // The repaired text; a dropped value is taken back by moving its end.
    private byte[] _output;
    private int _written;
    private readonly int _maxDepth;
    private int _at;
    // Damage found inside the top-level member being read, and the members dropped whole.
    private int _damageInMember;

    private DamagedJson(byte[] input, int maxDepth)
    {
        _input = input;
        _output = new byte[input.Length + 16];
        _maxDepth = maxDepth;
    }

    /// <summary>What the repair found, for the log.</summary>
    public sealed class Report
    {
        /// <summary>Spots stepped over or values dropped, in all.</summary>
        public int Damage { get; internal set; }
        /// <summary>Top-level members dropped whole, by name as far as it reads.</summary>
        public List<string> LostMembers { get; } = new();
        /// <summary>Top-level members kept with something inside them dropped or stepped over.</summary>
        public List<string> DamagedMembers { get; } = new();
        /// <summary>True when the object was cut off before its end.</summary>
        public bool CutOff { get; internal set; }
        /// <summary>True when bytes followed the object's end.</summary>
        public bool TrailingBytes { get; internal set; }

        public string Describe()
        {
            var parts = new List<string>();
            if (CutOff) parts.Add("it is cut off");
            if (TrailingBytes) parts.Add("bytes follow its end");
            if (LostMembers.Count > 0) parts.Add($"lost {string.Join(", ", LostMembers.Select(n => $"\"{n}\""))}");
            if (DamagedMembers.Count > 0) parts.Add($"parts of {string.Join(", ", DamagedMembers.Select(n => $"\"{n}\""))} dropped");
            parts.Add($"{Damage} damaged spot(s) in all");
            return string.Join("; ", parts);
        }
    }

    /// <summary>
    /// The readable part of <paramref name="input"/> as valid JSON, or null when it holds no object at its start
    /// (after white space and byte order marks): then nothing of it is a save.
    /// </summary>
    public static byte[]? Repair(byte[] input, int maxDepth, out Report report)
    {
        report = new Report();
        var r = new DamagedJson(input, maxDepth);
        r.SkipSpaceAndMarks(report);
        if (r.AtEnd || input[r._at] != (byte)'{') return null;
        r.TopObject(report);
        r.SkipSpaceAndMarks(report);
        if (!r.AtEnd)
        {
            report.TrailingBytes = true;
            report.Damage++;
        }
        return r._output.AsSpan(0, r._written).ToArray();
    }

    private bool AtEnd => _at >= _input.Length;

    private void Emit(byte b) => Emit([b]);

    private void Emit(ReadOnlySpan<byte> bytes)
    {
        // Repairs only ever drop or close: the output outgrows the input only by the closing brackets it adds.
        if (_written + bytes.Length > _output.Length) Array.Resize(ref _output, Math.Max(_output.Length * 2, _written + bytes.Length));
        bytes.CopyTo(_output.AsSpan(_written));
        _written += bytes.Length;
    }

    private void RollBack(int length) => _written = length;

    private void SkipSpace()
    {
        while (!AtEnd && _input[_at] is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r') _at++;
    }

    private void SkipSpaceAndMarks(Report report)
    {
        var marks = 0;
        while (!AtEnd)
        {
            SkipSpace();
            if (_input.AsSpan(_at).StartsWith("\uFEFF"u8))
            {
                _at += 3;
                marks++;
                continue;
            }
            if (!AtEnd && _input[_at] == 0)
            {
                _at++;
                report.Damage++;
                continue;
            }
            break;
        }
        // One mark at the start is an editor's habit; more are damage.
        if (marks > 1) report.Damage += marks - 1;
    }

    private void TopObject(Report report)
    {
        _at++;
        Emit((byte)'{');
        var count = 0;
        while (true)
        {
            SkipSpace();
            if (AtEnd)
            {
                report.CutOff = true;
                report.Damage++;
                break;
            }
            var c = _input[_at];
            if (c == (byte)'}')
            {
                _at++;
                break;
            }
            if (c == (byte)',')
            {
                _at++;
                continue;
            }
            if (c != (byte)'"')
            {
                _at++;
                report.Damage++;
                continue;
            }
            var mark = _written;
            _damageInMember = 0;
            var name = MemberName(out var readable);
            if (name is null)
            {
                // Cut off inside the name: nothing of the member is there.
                report.CutOff = true;
                report.Damage++;
                break;
            }
            if (count > 0) Emit((byte)',');
            Emit(name);
            Emit((byte)':');
            var ok = Colon() && Value(1);
            var shown = Shown(name);
            if (!ok || !readable)
            {
                RollBack(mark);
                report.LostMembers.Add(shown);
                report.Damage += 1 + _damageInMember;
                continue;
            }
            count++;
            if (_damageInMember > 0)
            {
                report.DamagedMembers.Add(shown);
                report.Damage += _damageInMember;
            }
        }
        Emit((byte)'}');
    }

    /// <summary>A member's name with its quotes, control bytes dropped from it; null when cut off.</summary>
    private byte[]? MemberName(out bool readable)
    {
        var raw = StringToken();
        readable = raw is not null && IsValidToken(raw, JsonTokenType.String);
        return raw;
    }

    private static string Shown(byte[] name) => Encoding.UTF8.GetString(name.AsSpan(1, Math.Max(0, name.Length - 2)));

    /// <summary>Steps over the colon after a name; a missing one is damage, and the value is read all the same.</summary>
    private bool Colon()
    {
        SkipSpace();
        if (AtEnd) return false;
        if (_input[_at] == (byte)':') _at++;
        else _damageInMember++;
        return true;
    }

    /// <summary>Reads one value into the output; false (with whatever it wrote still there) when it does not read.</summary>
    private bool Value(int depth)
    {
        SkipSpace();
        while (!AtEnd && _input[_at] == 0)
        {
            _at++;
            _damageInMember++;
            SkipSpace();
        }
        if (AtEnd) return false;
        var c = _input[_at];
        switch (c)
        {
            case (byte)'{':
            case (byte)'[':
                if (depth >= _maxDepth)
                {
                    SkipContainer();
                    return false;
                }
                Container(depth, c == (byte)'{');
                return true;
            case (byte)'"':
                var text = StringToken();
                if (text is null || !IsValidToken(text, JsonTokenType.String)) return false;
                Emit(text);
                return true;
            case (byte)'-':
            case >= (byte)'0' and <= (byte)'9':
                return Number();
            case >= (byte)'a' and <= (byte)'z':
            case >= (byte)'A' and <= (byte)'Z':
                return Word();
            default:
                return false;
        }
    }

    private void Container(int depth, bool isObject)
    {
        var close = isObject ? (byte)'}' : (byte)']';
        _at++;
        Emit(isObject ? (byte)'{' : (byte)'[');
        var count = 0;
        while (true)
        {
            SkipSpace();
            if (AtEnd)
            {
                // Cut off: closed with the entries that were whole.
                _damageInMember++;
                break;
            }
            var c = _input[_at];
            if (c == close)
            {
                _at++;
                break;
            }
            if (c == (byte)',')
            {
                _at++;
                continue;
            }
            var mark = _written;
            if (count > 0) Emit((byte)',');
            if (isObject)
            {
                if (c != (byte)'"')
                {
                    RollBack(mark);
                    _at++;
                    _damageInMember++;
                    continue;
                }
                var name = MemberName(out var readable);
                if (name is null)
                {
                    RollBack(mark);
                    _damageInMember++;
                    break;
                }
                Emit(name);
                Emit((byte)':');
                if (!Colon() || !Value(depth + 1) || !readable)
                {
                    RollBack(mark);
                    _damageInMember++;
                    continue;
                }
            }
            else
            {
                var start = _at;
                if (!Value(depth + 1))
                {
                    RollBack(mark);
                    _damageInMember++;
                    // A byte no value starts with: stepped over.
                    if (_at == start) _at++;
                    continue;
                }
            }
            count++;
        }
        Emit(close);
    }

    /// <summary>A string token with its quotes, raw control bytes (a NUL written into it) dropped; null when cut off.</summary>
    private byte[]? StringToken()
    {
        var bytes = new List<byte>(32) { (byte)'"' };
        _at++;
        while (!AtEnd)
        {
            var b = _input[_at++];
            if (b == (byte)'"')
            {
                bytes.Add(b);
                return bytes.ToArray();
            }
            if (b < 0x20)
            {
                _damageInMember++;
                continue;
            }
            bytes.Add(b);
            if (b == (byte)'\\')
            {
                if (AtEnd) return null;
                bytes.Add(_input[_at++]);
            }
        }
        return null;
    }

    private bool Number()
    {
        var start = _at;
        while (!AtEnd && _input[_at] is (byte)'-' or (byte)'+' or (byte)'.' or (byte)'e' or (byte)'E' or >= (byte)'0' and <= (byte)'9') _at++;
        // A number that runs into the end may have lost its last digits: it is not taken for a smaller one.
        if (AtEnd) return false;
        var token = _input.AsSpan(start, _at - start);
        if (!IsValidToken(token, JsonTokenType.Number)) return false;
        Emit(token);
        return true;
    }

    private bool Word()
    {
        var start = _at;
        while (!AtEnd && _input[_at] is >= (byte)'a' and <= (byte)'z' or >= (byte)'A' and <= (byte)'Z') _at++;
        var word = _input.AsSpan(start, _at - start);
        if (!word.SequenceEqual("true"u8) && !word.SequenceEqual("false"u8) && !word.SequenceEqual("null"u8)) return false;
        Emit(word);
        return true;
    }

    /// <summary>Steps over a container nested too deep, without reading into it (strings and escapes respected).</summary>
    private void SkipContainer()
    {
        var depth = 0;
        while (!AtEnd)
        {
            var b = _input[_at++];
            if (b == (byte)'"')
            {
                while (!AtEnd)
                {
                    var s = _input[_at++];
                    if (s == (byte)'\\') _at++;
                    else if (s == (byte)'"') break;
                }
            }
            else if (b is (byte)'{' or (byte)'[') depth++;
            else if (b is (byte)'}' or (byte)']' && --depth == 0) return;
        }
    }

    private static bool IsValidToken(ReadOnlySpan<byte> token, JsonTokenType type)
    {
        try
        {
            var reader = new Utf8JsonReader(token, isFinalBlock: true, state: default);
            return reader.Read() && reader.TokenType == type && reader.BytesConsumed == token.Length && !reader.Read();
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
