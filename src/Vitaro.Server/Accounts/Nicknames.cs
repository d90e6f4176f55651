using System.Globalization;
using System.Text;

namespace Vitaro.Server.Accounts;

/// <summary>
/// Nicknames as people see them: stored in NFKC, refused when they hold characters nobody can see,
/// and unique by a look-alike skeleton, so "аnna" in Cyrillic or "an\u200Bna" is not a second "anna".
/// </summary>
internal static class Nicknames
{
    /// <summary>The NFKC form, or null when the name holds invisible, format, control or private characters.</summary>
    public static string? Normalise(string text)
    {
        if (HasLoneSurrogate(text)) return null;
        string n = text.Normalize(NormalizationForm.FormKC);
        foreach (Rune r in n.EnumerateRunes())
            if (IsHidden(r)) return null;
        return n;
    }

    /// <summary>The uniqueness and look-up key: lower case, decomposed, look-alike letters folded onto one.</summary>
    public static string Key(string text)
    {
        if (HasLoneSurrogate(text)) return text.Trim().ToLowerInvariant();
        string n = text.Trim().Normalize(NormalizationForm.FormKC).ToLowerInvariant().Normalize(NormalizationForm.FormD);
        var sb = new StringBuilder(n.Length);
        foreach (Rune r in n.EnumerateRunes())
        {
            // Hidden characters and spaces do not tell two names apart.
            if (IsHidden(r) || Rune.IsWhiteSpace(r)) continue;
            if (r.Value < 0x10000 && LookAlike.TryGetValue((char)r.Value, out char folded)) sb.Append(folded);
            else sb.Append(r.ToString());
        }
        return sb.ToString();
    }

    private static bool HasLoneSurrogate(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else if (char.IsSurrogate(text[i])) return true;
        }
        return false;
    }

    private static bool IsHidden(Rune r)
    {
        if (r.Value == ' ') return false;
        UnicodeCategory cat = Rune.GetUnicodeCategory(r);
        if (cat is UnicodeCategory.Format or UnicodeCategory.Control or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned
            or UnicodeCategory.Surrogate or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.SpaceSeparator)
            return true;
        // Letters and symbols that draw as nothing (fillers, blank patterns, variation selectors).
        return r.Value is 0x115F or 0x1160 or 0x3164 or 0xFFA0 or 0x2800 or 0x034F or 0x17B4 or 0x17B5
            or (>= 0xFE00 and <= 0xFE0F) or (>= 0xE0100 and <= 0xE01EF) or (>= 0x180B and <= 0x180F);
    }

    /// <summary>Lower-case letters of other scripts (and digits) that look like a Latin letter.</summary>
    private static readonly Dictionary<char, char> LookAlike = Build(
        // Cyrillic
        ("а", 'a'), ("в", 'b'), ("с", 'c'), ("ԁ", 'd'), ("е", 'e'), ("ё", 'e'), ("һ", 'h'), ("і", 'i'), ("ї", 'i'), ("ј", 'j'),
        ("к", 'k'), ("ӏ", 'l'), ("м", 'm'), ("н", 'h'), ("о", 'o'), ("р", 'p'), ("ԛ", 'q'), ("г", 'r'), ("ѕ", 's'), ("т", 't'),
        ("ц", 'u'), ("ѵ", 'v'), ("ԝ", 'w'), ("х", 'x'), ("у", 'y'), ("ү", 'y'), ("з", '3'), ("ь", 'b'), ("п", 'n'),
        // Greek
        ("α", 'a'), ("β", 'b'), ("ϲ", 'c'), ("ε", 'e'), ("η", 'n'), ("ι", 'i'), ("κ", 'k'), ("ν", 'v'), ("ο", 'o'), ("ρ", 'p'),
        ("τ", 't'), ("υ", 'u'), ("χ", 'x'), ("γ", 'y'), ("ω", 'w'), ("ϳ", 'j'),
        // Latin variants and digits that pass for letters
        ("ı", 'i'), ("ɩ", 'i'), ("ȷ", 'j'), ("ɑ", 'a'), ("ɡ", 'g'), ("ɢ", 'g'), ("ʀ", 'r'), ("ſ", 's'), ("ꞵ", 'b'),
        ("0", 'o'), ("1", 'l'), ("|", 'l'));

    private static Dictionary<char, char> Build(params (string From, char To)[] pairs)
        => pairs.ToDictionary(p => p.From[0], p => p.To);
}
