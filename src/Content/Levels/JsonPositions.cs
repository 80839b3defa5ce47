using System.Text;
using System.Text.Json;

namespace Content.Levels;

/// <summary>
/// Where each value of a JSON text starts, by the path the level reader names it with (<c>stages[2].road.width</c>;
/// "" for the root): a member by its name, an array item by its first character. Lines and columns count from 1,
/// columns in characters. Built once per file for messages; never used while the game runs.
/// </summary>
public sealed class JsonPositions
{
    readonly Dictionary<string, long> starts = new(StringComparer.Ordinal);
    readonly byte[] utf8;
    readonly List<int> lineStarts = new() { 0 };

    public JsonPositions(string text)
    {
        utf8 = Encoding.UTF8.GetBytes(text);
        for (int i = 0; i < utf8.Length; i++)
            if (utf8[i] == (byte)'\n') lineStarts.Add(i + 1);
        try { Scan(); }
        catch (JsonException) { /* a broken text: the places found before the break are kept */ }
    }

    void Scan()
    {
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        // per open container: its path, and for an array the next item's index (-1 for an object)
        var stack = new Stack<(string Path, int Next)>();
        string? member = null;
        long memberStart = 0;
        while (reader.Read())
        {
            var token = reader.TokenType;
            if (token == JsonTokenType.PropertyName)
            {
                member = stack.Peek().Path.Length == 0 ? reader.GetString()! : stack.Peek().Path + "." + reader.GetString();
                memberStart = reader.TokenStartIndex;
                continue;
            }
            if (token is JsonTokenType.EndObject or JsonTokenType.EndArray) { stack.Pop(); continue; }
            // a value: of a member, an array item or the root
            string path;
            long start = reader.TokenStartIndex;
            if (stack.Count == 0) path = "";
            else if (stack.Peek().Next >= 0)
            {
                var top = stack.Pop();
                path = $"{top.Path}[{top.Next}]";
                stack.Push((top.Path, top.Next + 1));
            }
            else { path = member!; start = memberStart; }
            starts.TryAdd(path, start);
            if (token == JsonTokenType.StartObject) stack.Push((path, -1));
            else if (token == JsonTokenType.StartArray) stack.Push((path, 0));
        }
    }

    /// <summary>The line and column of the field, or of the nearest enclosing value found ("(root)": the root).</summary>
    public (int Line, int Column) Find(string field)
    {
        string path = field == "(root)" ? "" : field;
        while (true)
        {
            if (starts.TryGetValue(path, out long at)) return LineColumn(at);
            if (path.Length == 0) return (1, 1);
            int cut = Math.Max(path.LastIndexOf('.'), path.LastIndexOf('['));
            path = cut <= 0 ? "" : path[..cut];
        }
    }

    /// <summary>The line and column of a byte offset.</summary>
    public (int Line, int Column) LineColumn(long offset)
    {
        int line = lineStarts.BinarySearch((int)offset);
        if (line < 0) line = ~line - 1;
        int column = 1;
        for (int i = lineStarts[line]; i < offset; i++)
            if ((utf8[i] & 0xC0) != 0x80) column++;
        return (line + 1, column);
    }
}
