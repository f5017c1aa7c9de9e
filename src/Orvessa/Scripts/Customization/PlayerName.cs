namespace Vantorin.Menu.Customization;

/// <summary>The rules for a dragon's name typed by the player; each failure names the text key that explains it.</summary>
public static class PlayerName
{
    public const int MAX_LENGTH = 25;
    public const string TOO_SHORT = "charNameTooShort";
    public const string TOO_LONG = "charNameTooLong";
    public const string ONLY_SPACES = "charNameOnlySpaces";
    public const string BAD_CHARACTERS = "charNameBadCharacters";

    /// <summary>The key of what is wrong with <paramref name="name"/>, or null for a good name.</summary>
    public static string? Problem(string? name)
    {
        name ??= "";
        if (name.Length > 0 && name.Trim().Length == 0) return ONLY_SPACES;
        string trimmed = name.Trim();
        if (trimmed.Length <= 1) return TOO_SHORT;
        if (name.Length > MAX_LENGTH) return TOO_LONG;
        foreach (char c in trimmed)
            if (!Drawable(c)) return BAD_CHARACTERS;
        return null;
    }

    /// <summary>Names are drawn in the Latin font in every language: printable ASCII and the Latin-1 letters.</summary>
    public static bool Drawable(char c) => (c >= 0x20 && c <= 0x7E) || (c >= 0xA0 && c <= 0xFF && c != 0xAD);
}
