using System.Globalization;
using System.Text;

namespace GameTests.Content;

/// <summary>
/// Reads the text inside the string and character literals of C# source: regular, verbatim, interpolated (their
/// holes are read as code, so literals nested in them count too) and raw strings. Comments are skipped.
/// Escapes \uXXXX and \UXXXXXXXX give the character they name. This is a reader for our own sources, not a full
/// lexer: preprocessor lines and unusual layouts are read as code.
/// </summary>
internal sealed class CSharpLiterals
{
    private readonly string _src;
    private readonly StringBuilder _found = new();

    private CSharpLiterals(string src) => _src = src;

    public static string Read(string source)
    {
        var reader = new CSharpLiterals(source);
        reader.ReadCode(0, insideHole: false);
        return reader._found.ToString();
    }

    private int ReadCode(int i, bool insideHole)
    {
        var depth = 0;
        while (i < _src.Length)
        {
            var c = _src[i];
            if (At(i, "//")) i = EndOf(_src.IndexOf('\n', i), 0);
            else if (At(i, "/*")) i = EndOf(_src.IndexOf("*/", i + 2, StringComparison.Ordinal), 2);
            else if (c is '$' or '@' or '"' or '\'') i = ReadLiteral(i);
            else if (insideHole && c == '{') { depth++; i++; }
            else if (insideHole && c == '}')
            {
                if (depth == 0) return i + 1;
                depth--; i++;
            }
            else i++;
        }
        return i;
    }

    private int ReadLiteral(int i)
    {
        var j = i;
        bool interpolated = false, verbatim = false;
        while (j < _src.Length && _src[j] is '$' or '@')
        {
            interpolated |= _src[j] == '$';
            verbatim |= _src[j] == '@';
            j++;
        }
        if (j >= _src.Length) return j;
        if (_src[j] == '\'' && j == i) return ReadChar(j + 1);
        if (_src[j] != '"') return j > i ? j : i + 1; // @identifier, or a '$' that starts nothing
        if (At(j, "\"\"\"")) return ReadRaw(j);

        var k = j + 1;
        while (k < _src.Length)
        {
            var c = _src[k];
            if (c == '"')
            {
                if (verbatim && At(k, "\"\"")) { _found.Append('"'); k += 2; continue; }
                return k + 1;
            }
            if (!verbatim && c == '\\') { k = ReadEscape(k); continue; }
            if (interpolated && c == '{')
            {
                if (At(k, "{{")) { k += 2; continue; }
                k = ReadCode(k + 1, insideHole: true);
                continue;
            }
            if (!verbatim && c == '\n') return k;
            _found.Append(c);
            k++;
        }
        return k;
    }

    private int ReadChar(int k)
    {
        while (k < _src.Length && _src[k] != '\'' && _src[k] != '\n')
        {
            if (_src[k] == '\\') k = ReadEscape(k);
            else _found.Append(_src[k++]);
        }
        return k + 1;
    }

    private int ReadRaw(int j)
    {
        var q = j;
        while (q < _src.Length && _src[q] == '"') q++;
        var quotes = _src[j..q];
        var end = _src.IndexOf(quotes, q, StringComparison.Ordinal);
        if (end < 0) end = _src.Length;
        _found.Append(_src, q, end - q);
        return Math.Min(_src.Length, end + quotes.Length);
    }

    private int ReadEscape(int k)
    {
        var width = At(k, "\\u") ? 4 : At(k, "\\U") ? 8 : 0;
        if (width > 0 && k + 2 + width <= _src.Length &&
            int.TryParse(_src.AsSpan(k + 2, width), NumberStyles.HexNumber, null, out var code) &&
            code is >= 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF))
        {
            _found.Append(char.ConvertFromUtf32(code));
            return k + 2 + width;
        }
        return k + 2;
    }

    private bool At(int i, string s) => string.CompareOrdinal(_src, i, s, 0, s.Length) == 0;

    private int EndOf(int index, int length) => index < 0 ? _src.Length : index + length;
}
