using System.Globalization;
using System.Text;

namespace Busway.Engine;

/// <summary>What one value in a file read by <see cref="ForgivingJson"/> is.</summary>
public enum JsonItemKind { String, Number, True, False, Null, Object, Array, Bad }

/// <summary>
/// One member read from a settings file: its section (null at the top level), its name and its value. A string's
/// <see cref="Text"/> is the decoded text, a number's its digits as written. <see cref="Problem"/> says why the member
/// cannot be used (the name or value is not valid text, too long, not a JSON value); the reader has read past it.
/// </summary>
public readonly record struct JsonItem(string? Section, string Name, JsonItemKind Kind, string Text, string? Problem);

/// <summary>
/// Reads the game's JSON files (an object of entries, or of sections of entries, one entry a line as the game writes
/// them) so that damage in one place costs only that place. A JSON parser gives up at the first fault; this one
/// keeps every complete entry before it, notes the damaged stretch, and reads on from the next line that makes
/// sense again. A byte-order mark, comments and trailing commas are accepted, as hand edits bring them. A value
/// nested however deep is stepped over without recursion. An entry cut off by the end of the file is not taken:
/// its last digits may be missing.
/// </summary>
public sealed class ForgivingJson
{
    /// <summary>Longest key and text value taken; the game's own are far shorter.</summary>
    public const int MaxKeyLength = 256, MaxTextLength = 65536;

    // A file of garbage would give a note per line; the first few say enough.
    private const int MaxNotes = 10;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly byte[] _b;
    private readonly bool _sections;
    private readonly List<JsonItem> _items = [];
    private readonly List<string> _damage = [];
    private int _p;
    private int _damageStart = -1;
    private string _damageWhy = "";
    private int _skippedNotes;

    private ForgivingJson(byte[] bytes, bool sections)
    {
        _b = bytes;
        _sections = sections;
    }

    /// <summary>Whether the file starts as a JSON object at all; if not, nothing was read.</summary>
    public bool IsObject { get; private set; }

    /// <summary>Every member read, in file order. In section mode a section shows as one item of kind Object at the
    /// top level, followed by its members.</summary>
    public IReadOnlyList<JsonItem> Items => _items;

    /// <summary>The damaged stretches, each in a few words with its lines ("line 4: expected a key; read on from line 5").</summary>
    public IReadOnlyList<string> Damage => _damage;

    /// <param name="sections">True when the top-level members are objects of entries (prefs.json), false when they
    /// are the entries themselves (settings.json).</param>
    public static ForgivingJson Read(byte[] bytes, bool sections)
    {
        var r = new ForgivingJson(bytes, sections);
        r.ReadFile();
        return r;
    }

    private int N => _b.Length;

    private void ReadFile()
    {
        if (N >= 3 && _b[0] == 0xEF && _b[1] == 0xBB && _b[2] == 0xBF) _p = 3;
        SkipSpace();
        if (_p >= N || _b[_p] != (byte)'{') return;
        IsObject = true;
        _p++;
        if (ReadMembers(null) && SkipSpace() < N)
        {
            Damaged(_p, "something follows the end of the file's object");
            _p = N;
        }
        EndDamage(N);
        if (_skippedNotes > 0) _damage.Add($"{_skippedNotes} more damaged {(_skippedNotes == 1 ? "stretch" : "stretches")}");
    }

    /// <summary>Reads members up to the closing brace; false when the file ended first.</summary>
    private bool ReadMembers(string? section)
    {
        bool lost = false; // set after a resync: a section's closing brace may have been in the damage
        while (true)
        {
            if (SkipSpace() >= N)
            {
                Damaged(N, "the file ends before its last closing brace (cut short)");
                return false;
            }
            byte c = _b[_p];
            if (c == (byte)'}')
            {
                _p++;
                EndDamage(_p);
                return true;
            }
            if (c == (byte)',')
            {
                _p++;
                continue;
            }
            int start = _p;
            if (c != (byte)'"')
            {
                Resync(start, "expected a key");
                lost = true;
                continue;
            }
            var name = ReadString(MaxKeyLength);
            if (!name.Terminated)
            {
                Resync(start, "a key is not closed");
                lost = true;
                continue;
            }
            if (SkipSpace() >= N || _b[_p] != (byte)':')
            {
                Resync(start, _p >= N ? "the file ends in the middle of an entry (cut short)" : "expected ':' after a key");
                lost = true;
                continue;
            }
            _p++;
            if (SkipSpace() >= N)
            {
                Damaged(start, "the file ends in the middle of an entry (cut short)");
                continue;
            }
            string key = name.Problem is null ? name.Text : name.Shown;
            string? keyProblem = name.Problem is null ? null : "a key that is " + name.Problem;

            if (_b[_p] == (byte)'{' && _sections && (section is null || lost))
            {
                // A section; met inside another after damage, the other's closing brace was lost in the damage.
                _p++;
                EndDamage(start);
                _items.Add(new JsonItem(null, key, JsonItemKind.Object, "", keyProblem));
                if (section is null)
                {
                    if (!ReadMembers(key)) return false;
                    continue;
                }
                section = key;
                lost = false;
                continue;
            }

            var value = ReadValue();
            if (value is null)
            {
                Resync(start, _p >= N ? "the file ends in the middle of an entry (cut short)" : "an entry's value is not complete");
                lost = true;
                continue;
            }
            var (kind, text, problem) = value.Value;
            EndDamage(start);
            _items.Add(new JsonItem(section, key, kind, text, keyProblem ?? problem));

            if (SkipSpace() >= N) continue;
            c = _b[_p];
            if (c is (byte)',' or (byte)'}') continue;
            // A missing comma between two entries: both are whole, so nothing is lost.
            if (c == (byte)'"') continue;
            Resync(_p, "expected ',' or '}' after an entry");
            lost = true;
        }
    }

    /// <summary>One value, its end found; null when it runs into the end of the file or a line break.</summary>
    private (JsonItemKind, string, string?)? ReadValue()
    {
        byte c = _b[_p];
        if (c == (byte)'"')
        {
            var s = ReadString(MaxTextLength);
            if (!s.Terminated) return null;
            return (JsonItemKind.String, s.Problem is null ? s.Text : "", s.Problem);
        }
        if (c is (byte)'{' or (byte)'[')
        {
            if (!SkipNested()) return null;
            return (c == (byte)'{' ? JsonItemKind.Object : JsonItemKind.Array, "", null);
        }
        int start = _p;
        while (_p < N && !IsDelimiter(_b[_p])) _p++;
        // Its last characters may be what the cut took.
        if (_p >= N) return null;
        if (_p == start) return (JsonItemKind.Bad, "", $"not a JSON value ('{(char)c}')");
        string token = Encoding.UTF8.GetString(_b, start, _p - start);
        switch (token)
        {
            case "true": return (JsonItemKind.True, token, null);
            case "false": return (JsonItemKind.False, token, null);
            case "null": return (JsonItemKind.Null, token, null);
            case "NaN" or "Infinity" or "-Infinity" or "+Infinity":
                return (JsonItemKind.Bad, token, $"not a finite number ({token})");
        }
        if (IsJsonNumber(token)) return (JsonItemKind.Number, token, null);
        return (JsonItemKind.Bad, token, $"not a JSON value ('{Shorten(token)}')");
    }

    private static bool IsDelimiter(byte c) =>
        c is (byte)',' or (byte)'}' or (byte)']' or (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n' or (byte)'/' or (byte)'"';

    private static bool IsJsonNumber(string s)
    {
        int i = 0;
        if (i < s.Length && s[i] == '-') i++;
        int digits = i;
        while (i < s.Length && char.IsAsciiDigit(s[i])) i++;
        if (i == digits) return false;
        if (i < s.Length && s[i] == '.')
        {
            int frac = ++i;
            while (i < s.Length && char.IsAsciiDigit(s[i])) i++;
            if (i == frac) return false;
        }
        if (i < s.Length && s[i] is 'e' or 'E')
        {
            i++;
            if (i < s.Length && s[i] is '+' or '-') i++;
            int exp = i;
            while (i < s.Length && char.IsAsciiDigit(s[i])) i++;
            if (i == exp) return false;
        }
        return i == s.Length && double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out _);
    }

    /// <summary>Steps over an object or array however deep; false when the file ends inside it.</summary>
    private bool SkipNested()
    {
        int depth = 0;
        while (_p < N)
        {
            byte c = _b[_p];
            if (c == (byte)'"')
            {
                if (!ReadString(int.MaxValue).Terminated) return false;
                continue;
            }
            _p++;
            if (c is (byte)'{' or (byte)'[') depth++;
            else if (c is (byte)'}' or (byte)']' && --depth == 0) return true;
        }
        return false;
    }

    private readonly record struct ReadText(bool Terminated, string Text, string Shown, string? Problem);

    /// <summary>A string from its opening quote. A line break or the end of the file before the closing quote
    /// leaves it unterminated (a string cannot hold one). Invalid UTF-8 and lone surrogates are named as problems.</summary>
    private ReadText ReadString(int maxLength)
    {
        int open = _p++;
        var bytes = new List<byte>();
        string? problem = null;
        while (true)
        {
            if (_p >= N || _b[_p] is (byte)'\n' or (byte)'\r') return new(false, "", "", null);
            byte c = _b[_p++];
            if (c == (byte)'"') break;
            if (c != (byte)'\\')
            {
                bytes.Add(c);
                continue;
            }
            if (_p >= N) return new(false, "", "", null);
            byte e = _b[_p++];
            switch (e)
            {
                case (byte)'"' or (byte)'\\' or (byte)'/': bytes.Add(e); break;
                case (byte)'b': bytes.Add(8); break;
                case (byte)'f': bytes.Add(12); break;
                case (byte)'n': bytes.Add(10); break;
                case (byte)'r': bytes.Add(13); break;
                case (byte)'t': bytes.Add(9); break;
                case (byte)'u':
                    if (!TryHex4(out int unit))
                    {
                        problem ??= "not valid text (a bad \\u escape)";
                        break;
                    }
                    if (char.IsHighSurrogate((char)unit) && _p + 5 < N && _b[_p] == (byte)'\\' && _b[_p + 1] == (byte)'u')
                    {
                        int save = _p;
                        _p += 2;
                        if (TryHex4(out int low) && char.IsLowSurrogate((char)low))
                        {
                            AddUtf8(bytes, char.ConvertToUtf32((char)unit, (char)low));
                            break;
                        }
                        _p = save;
                    }
                    if (char.IsSurrogate((char)unit))
                    {
                        problem ??= $"not valid text (a lone surrogate, \\u{unit:x4})";
                        break;
                    }
                    AddUtf8(bytes, unit);
                    break;
                default:
                    problem ??= $"not valid text (a bad escape, \\{(char)e})";
                    break;
            }
        }
        string shown = Encoding.UTF8.GetString(_b, open + 1, _p - open - 2);
        string text = "";
        if (problem is null)
        {
            try { text = StrictUtf8.GetString(bytes.ToArray()); }
            catch (DecoderFallbackException) { problem = "not valid UTF-8"; }
        }
        if (problem is null && text.Length > maxLength)
        {
            problem = string.Create(CultureInfo.InvariantCulture, $"longer than {maxLength:N0} characters");
            text = "";
        }
        if (shown.Length > 60) shown = Shorten(shown);
        return new(true, text, shown, problem);
    }

    private bool TryHex4(out int value)
    {
        value = 0;
        if (_p + 4 > N) return false;
        for (int i = 0; i < 4; i++)
        {
            int d = HexDigit(_b[_p + i]);
            if (d < 0) return false;
            value = value * 16 + d;
        }
        _p += 4;
        return true;
    }

    private static int HexDigit(byte c) => c switch
    {
        >= (byte)'0' and <= (byte)'9' => c - '0',
        >= (byte)'a' and <= (byte)'f' => c - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => c - 'A' + 10,
        _ => -1,
    };

    private static void AddUtf8(List<byte> into, int codePoint)
    {
        Span<byte> buf = stackalloc byte[4];
        int n = new Rune(codePoint).EncodeToUtf8(buf);
        for (int i = 0; i < n; i++) into.Add(buf[i]);
    }

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";

    /// <summary>Skips white space and comments; returns the position reached.</summary>
    private int SkipSpace()
    {
        while (_p < N)
        {
            byte c = _b[_p];
            if (c is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n') _p++;
            else if (c == (byte)'/' && _p + 1 < N && _b[_p + 1] == (byte)'/')
            {
                while (_p < N && _b[_p] != (byte)'\n') _p++;
            }
            else if (c == (byte)'/' && _p + 1 < N && _b[_p + 1] == (byte)'*')
            {
                int end = _b.AsSpan(_p + 2).IndexOf("*/"u8);
                _p = end < 0 ? N : _p + 2 + end + 2;
            }
            else break;
        }
        return _p;
    }

    /// <summary>Notes damage at <paramref name="at"/> and moves to the next line: the game writes one entry a line, and
    /// a line break is never inside a string, so a line start is a place to find footing again.</summary>
    private void Resync(int at, string why)
    {
        Damaged(at, why);
        int next = at >= N ? -1 : _b.AsSpan(at).IndexOf((byte)'\n');
        _p = next < 0 ? N : at + next + 1;
    }

    private void Damaged(int at, string why)
    {
        if (_damageStart >= 0) return; // still in the same damaged stretch
        _damageStart = Math.Min(at, N);
        _damageWhy = why;
    }

    private void EndDamage(int at)
    {
        if (_damageStart < 0) return;
        if (_damage.Count >= MaxNotes)
        {
            _skippedNotes++;
            _damageStart = -1;
            return;
        }
        // The stretch ends at the last byte before the footing found again that is not white space.
        int stop = Math.Min(at, N);
        while (stop > _damageStart + 1 && _b[stop - 1] is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n') stop--;
        int first = LineOf(_damageStart), last = LineOf(Math.Max(_damageStart, stop - 1));
        string lines = first == last ? $"line {first}" : $"lines {first} to {last}";
        string readOn = at >= N ? "" : $"; read on from line {LineOf(at)}";
        _damage.Add($"{lines}: {_damageWhy}{readOn}");
        _damageStart = -1;
    }

    private int LineOf(int offset)
    {
        int line = 1;
        for (int i = 0; i < offset && i < N; i++)
            if (_b[i] == (byte)'\n') line++;
        return line;
    }
}
