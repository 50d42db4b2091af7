namespace WebRequestManager.Scripts;

/// <summary>One HTTP request header.</summary>
public sealed class Header
{
    public string Key = "";
    public string Value = "";

    public Header() { }

    public Header(string key, string value)
    {
        Key = key;
        Value = value;
    }

    public override string ToString() => $"{Key}: {Value}";

    /// <summary>
    /// A header name is an HTTP token (letters, digits and <c>!#$%&amp;'*+-.^_`|~</c>); a value holds no line break
    /// or NUL, so no header can smuggle another one into the request.
    /// </summary>
    internal static void Validate(string? key, string? value, string paramName = "key")
    {
        if (string.IsNullOrEmpty(key)) throw new ArgumentException("A header name must not be empty", paramName);
        foreach (var c in key)
            if (!IsTokenChar(c)) throw new ArgumentException($"The header name \"{key}\" holds the character U+{(int)c:X4}, which a header name may not hold", paramName);
        if (value == null) throw new ArgumentException($"The header \"{key}\" has no value", paramName);
        foreach (var c in value)
            if (c is '\r' or '\n' or '\0') throw new ArgumentException($"The value of header \"{key}\" holds a line break or NUL", paramName);
    }

    private static bool IsTokenChar(char c) =>
        c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9'
            or '!' or '#' or '$' or '%' or '&' or '\'' or '*' or '+' or '-' or '.' or '^' or '_' or '`' or '|' or '~';
}
