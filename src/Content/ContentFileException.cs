namespace Content;

/// <summary>A content file that cannot be used: which file, which field, and what was expected there.</summary>
public sealed class ContentFileException : Exception
{
    public ContentFileException(string file, string field, string expected, Exception? inner = null)
        : base($"{file}: {field}: expected {expected}", inner)
    {
        File = file;
        Field = field;
        Expected = expected;
    }

    public string File { get; }
    public string Field { get; }
    public string Expected { get; }
}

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
        catch (System.Text.Json.JsonException e)
        {
            throw new ContentFileException(file, $"(line {e.LineNumber + 1})", "valid JSON: " + e.Message, e);
        }
    }
}
