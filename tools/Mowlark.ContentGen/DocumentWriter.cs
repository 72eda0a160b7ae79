using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Mowlark.ContentGen;

public static class DocumentWriter
{
    /// <summary>
    /// Writes the document with every leaf a string. The game strips every backslash before it
    /// parses, so a text that would need an escape is refused here rather than shipped broken.
    /// </summary>
    public static string ToJson(Document doc)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions
               {
                   Indented = true,
                   Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
               }))
        {
            w.WriteStartObject();
            foreach (var (pack, rows) in doc.Packs)
            {
                w.WriteStartObject(pack);
                for (var r = 0; r < rows.Count; r++)
                {
                    w.WriteStartObject("element" + r);
                    foreach (var (key, value) in rows[r])
                        w.WriteString(key, Checked(pack, r, key, value));
                    w.WriteEndObject();
                }
                w.WriteEndObject();
            }
            foreach (var (key, value) in doc.Globals)
                w.WriteString(key, Checked("globals", 0, key, value));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()).Replace("\r\n", "\n") + "\n";
    }

    private static string Checked(string pack, int row, string key, string value)
    {
        if (value.Any(ch => ch is '\\' or '"' || ch < 0x20 || ch > 0x7e))
            throw new InvalidDataException($"{pack} row {row} {key}: '{value}' needs escaping; use plain ASCII text");
        return value;
    }
}
