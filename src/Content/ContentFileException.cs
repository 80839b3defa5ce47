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
