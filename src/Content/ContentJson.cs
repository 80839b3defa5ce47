namespace Content;

/// <summary>Reading content files: their text and their JSON, with failures as <see cref="ContentFileException"/>.</summary>
public static class ContentJson
{
    static readonly System.Text.Json.JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = System.Text.Json.JsonCommentHandling.Skip,
        // a repeated field would silently win over the first
        AllowDuplicateProperties = false,
    };

    /// <summary>The file's text; <paramref name="what"/> says what it should be ("a readable level file").</summary>
    public static string ReadText(string path, string what)
    {
        try { return System.IO.File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentFileException(path, "(file)", what, e);
        }
    }

    /// <summary>The parsed document (comments and trailing commas allowed); the line of a syntax error is named.</summary>
    public static System.Text.Json.JsonDocument Parse(string text, string file)
    {
        try { return System.Text.Json.JsonDocument.Parse(text, Options); }
        catch (System.Text.Json.JsonException e) when (e.LineNumber == null && RepeatedField(text) is { } repeated)
        {
            throw new ContentFileException(file, repeated, "a field named once in its object (valid JSON without repeated keys); it is repeated", e);
        }
        catch (System.Text.Json.JsonException e)
        {
            throw new ContentFileException(file, $"(line {e.LineNumber + 1})", "valid JSON: " + e.Message, e);
        }
    }

    /// <summary>The path (such as <c>stages[1].units[0].position</c>) of the first field named twice in its object, if one is.</summary>
    static string? RepeatedField(string text)
    {
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(text, new System.Text.Json.JsonDocumentOptions
            {
                AllowTrailingCommas = true,
                CommentHandling = System.Text.Json.JsonCommentHandling.Skip,
            });
            return Find(doc.RootElement, "");
        }
        catch (System.Text.Json.JsonException) { return null; }

        static string? Find(System.Text.Json.JsonElement e, string path)
        {
            if (e.ValueKind == System.Text.Json.JsonValueKind.Object)
            {
                var names = new HashSet<string>(StringComparer.Ordinal);
                foreach (var p in e.EnumerateObject())
                {
                    string child = path.Length == 0 ? p.Name : path + "." + p.Name;
                    if (!names.Add(p.Name)) return child;
                    if (Find(p.Value, child) is { } found) return found;
                }
            }
            else if (e.ValueKind == System.Text.Json.JsonValueKind.Array)
            {
                int i = 0;
                foreach (var item in e.EnumerateArray())
                    if (Find(item, $"{path}[{i++}]") is { } found) return found;
            }
            return null;
        }
    }
}
