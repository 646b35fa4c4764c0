using System.Text;
using System.Text.Json;
using System.Xml.Serialization;

namespace TQ.Utility;

/// <summary>Objects to JSON or XML text and XML text back to objects.</summary>
public static class ParseUtil
{
    static readonly JsonSerializerOptions Plain = new() { IncludeFields = true };
    static readonly JsonSerializerOptions Pretty = new() { IncludeFields = true, WriteIndented = true };

    /// <summary>The object's public fields and properties as JSON; the serialiser's errors pass to the caller.</summary>
    public static string ToJson(object? obj, bool isPrettyPrint)
        => JsonSerializer.Serialize(obj, obj?.GetType() ?? typeof(object), isPrettyPrint ? Pretty : Plain);

    /// <summary>The object as UTF-8 XML with its declaration and no byte-order mark.</summary>
    public static string ToXML(object obj, Type type)
    {
        var serializer = new XmlSerializer(type);
        using var stream = new MemoryStream();
        using (var writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false), 1024, leaveOpen: true))
        {
            serializer.Serialize(writer, obj);
        }
        return Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
    }

    /// <summary>The object of that type read from XML text; the serialiser's errors pass to the caller.</summary>
    public static object? LoadFromXML(string data, Type type)
    {
        var serializer = new XmlSerializer(type);
        using var stream = new MemoryStream(Encoding.UTF8.GetBytes(data));
        return serializer.Deserialize(stream);
    }
}
