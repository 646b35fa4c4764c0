namespace Platform.Protobuf;

/// <summary>Undoes the C-style escaping the schema compiler uses for declared defaults of bytes fields.</summary>
internal static class CEscape
{
    public static byte[] Unescape(string text)
    {
        var result = new List<byte>(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c != '\\')
            {
                result.Add((byte)c);
                continue;
            }
            if (++i >= text.Length) throw new PbException($"invalid default '{text}'");
            c = text[i];
            switch (c)
            {
                case 'n': result.Add((byte)'\n'); break;
                case 'r': result.Add((byte)'\r'); break;
                case 't': result.Add((byte)'\t'); break;
                case 'a': result.Add(7); break;
                case 'b': result.Add(8); break;
                case 'f': result.Add(12); break;
                case 'v': result.Add(11); break;
                case 'x' or 'X':
                {
                    var value = 0;
                    var digits = 0;
                    while (digits < 2 && i + 1 < text.Length && Uri.IsHexDigit(text[i + 1]))
                    {
                        value = value * 16 + Convert.ToInt32(text[++i].ToString(), 16);
                        digits++;
                    }
                    if (digits == 0) throw new PbException($"invalid default '{text}'");
                    result.Add((byte)value);
                    break;
                }
                case >= '0' and <= '7':
                {
                    var value = c - '0';
                    for (var digits = 1; digits < 3 && i + 1 < text.Length && text[i + 1] is >= '0' and <= '7'; digits++)
                        value = value * 8 + (text[++i] - '0');
                    result.Add((byte)value);
                    break;
                }
                default: result.Add((byte)c); break;
            }
        }
        return [.. result];
    }
}
