using System.Text;

namespace Game.util;

/// <summary>
/// Formats and parses the text archive's lines ("name:value" with compound parts separated by "," or ";", each line ending
/// in CR LF) in a growable UTF-8 buffer. Names are read and discarded: values are taken by position.
/// </summary>
public sealed partial class CSerialzieTextStream : CSerialzieStream
{
    bool m_bEndLine;
    byte[]? m_pTempString;
    int m_nStringLen;
    int m_nStringMaxLen;
    // Collected bytes up to here came through an escape, so trimming trailing blanks stops here.
    int m_nEscapedLen;

    public CSerialzieTextStream(SerializeType arType) : base(arType) { }

    /// <summary>Copies the first <paramref name="nBufSize"/> bytes in every mode.</summary>
    public CSerialzieTextStream(SerializeType arType, byte[]? buffer, int nBufSize) : base(arType, buffer, nBufSize) { }

    protected override bool ReadsCallerBufferInPlace => false;

    /// <summary>The amount of text: the size, not the cursor.</summary>
    public override int GetBufferSize() => m_nSize;

    /// <summary>Whether the last value read ended its line.</summary>
    public bool EndLine => m_bEndLine;

    public void clear_temp()
    {
        m_nStringLen = 0;
        m_nEscapedLen = 0;
    }

    public void push_temp(byte b)
    {
        if (m_nStringLen == m_nStringMaxLen)
        {
            int grown = m_nStringMaxLen == 0 ? 32 : m_nStringMaxLen * 3 / 2;
            var buffer = new byte[grown];
            if (m_pTempString is not null) Buffer.BlockCopy(m_pTempString, 0, buffer, 0, m_nStringLen);
            m_pTempString = buffer;
            m_nStringMaxLen = grown;
        }
        m_pTempString![m_nStringLen++] = b;
    }

    /// <summary>The collected text without its trailing blanks (escaped ones stay), decoded as UTF-8.</summary>
    public string get_temp()
    {
        int length = m_nStringLen;
        while (length > m_nEscapedLen && m_pTempString![length - 1] == (byte)' ') length--;
        return length == 0 ? "" : Encoding.UTF8.GetString(m_pTempString!, 0, length);
    }

    /// <summary>Skips a "//" comment at <paramref name="position"/> through the end of its line.</summary>
    public void trySkipEnter(ref int position)
    {
        if (position + 1 >= m_nSize || m_pData![position] != '/' || m_pData[position + 1] != '/') return;
        position += 2;
        while (position < m_nSize)
        {
            byte b = m_pData[position++];
            if (b == '\n') return;
            if (b == '\r')
            {
                if (position < m_nSize && m_pData[position] == '\n') position++;
                return;
            }
        }
    }

    /// <summary>Reads a field name up to its colon, skipping leading blanks.</summary>
    public string readHeadstring()
    {
        m_bEndLine = false;
        clear_temp();
        while (m_nPos < m_nSize && m_pData![m_nPos] is (byte)' ' or (byte)'\t') m_nPos++;
        while (m_nPos < m_nSize)
        {
            byte b = m_pData![m_nPos++];
            if (b == ':') break;
            push_temp(b);
        }
        return get_temp();
    }

    /// <summary>
    /// Reads one value: tabs vanish, leading blanks are dropped, a backslash takes the next byte as it is, "//" starts a
    /// comment, a line end ends the value and the line, and "," or ";" ends a value that has begun.
    /// </summary>
    public string readString() => ReadValueText(keepEmpty: false);

    /// <summary>As <see cref="readString"/>, but a separator also ends a value that has not begun: an empty element of a list.</summary>
    internal string ReadValueText(bool keepEmpty)
    {
        m_bEndLine = false;
        clear_temp();
        while (m_nPos < m_nSize)
        {
            byte b = m_pData![m_nPos];
            if (b == '\t')
            {
            }
            else if (b == ' ')
            {
                if (m_nStringLen > 0) push_temp(b);
            }
            else if (b == '\\')
            {
                m_nPos++;
                if (m_nPos < m_nSize)
                {
                    push_temp(m_pData[m_nPos]);
                    m_nEscapedLen = m_nStringLen;
                }
            }
            else
            {
                trySkipEnter(ref m_nPos);
                if (m_nPos >= m_nSize) break;
                b = m_pData[m_nPos];
                if (b == '\r')
                {
                    m_nPos++;
                    if (m_nPos < m_nSize && m_pData[m_nPos] == '\n') m_nPos++;
                    m_bEndLine = true;
                    break;
                }
                if (b == '\n')
                {
                    m_nPos++;
                    m_bEndLine = true;
                    break;
                }
                if (b is (byte)',' or (byte)';')
                {
                    if (m_nStringLen > 0 || keepEmpty)
                    {
                        m_nPos++;
                        break;
                    }
                }
                else
                {
                    push_temp(b);
                }
            }
            m_nPos++;
        }
        return get_temp();
    }

    /// <summary>The number of separators before the end of the line, without moving the cursor.</summary>
    public int countValue()
    {
        int count = 0;
        int position = m_nPos;
        while (position < m_nSize)
        {
            trySkipEnter(ref position);
            if (position >= m_nSize) break;
            byte b = m_pData![position];
            if (b is (byte)'\r' or (byte)'\n') break;
            if (b == '\\') position++;
            else if (b is (byte)',' or (byte)';') count++;
            position++;
        }
        return count;
    }

    /// <summary>True when the rest of the line is <see cref="OneEmptyElementMark"/> with blanks around it.</summary>
    bool RestOfLineIsOneEmptyElement()
    {
        bool seen = false;
        for (int position = m_nPos; position < m_nSize; position++)
        {
            byte b = m_pData![position];
            if (b is (byte)'\r' or (byte)'\n') break;
            if (b is (byte)' ' or (byte)'\t') continue;
            if (b != OneEmptyElementMark || seen) return false;
            seen = true;
        }
        return seen;
    }

    /// <summary>True when only blanks and tabs stand between the cursor and the end of the line.</summary>
    bool RestOfLineIsBlank()
    {
        for (int position = m_nPos; position < m_nSize; position++)
        {
            byte b = m_pData![position];
            if (b is (byte)'\r' or (byte)'\n') return true;
            if (b is not ((byte)' ' or (byte)'\t')) return false;
        }
        return true;
    }
}
