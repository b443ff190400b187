using System.Globalization;

namespace Lumvex.LocalService.Api;

/// <summary>What a nickname, an e-mail address and a password must look like.</summary>
public static class AccountRules
{
    public const int NicknameMaxLength = 16;
    public const int PasswordMinLength = 6;
    public const int PasswordMaxLength = 128;

    /// <summary>Names nobody may take (compared lower-cased).</summary>
    public static readonly IReadOnlySet<string> ReservedNicknames = new HashSet<string>(StringComparer.Ordinal)
    {
        "admin", "administrator", "lumvex", "lumvex_official", "official", "staff", "support", "moderator",
        "system", "root", "operator", "null", "undefined", "運営", "公式", "管理者", "スタッフ",
    };

    /// <summary>Why the nickname cannot be used, or null when it can (taken names are checked by the caller).</summary>
    public static string? NicknameProblem(string nickname)
    {
        if (nickname.Length == 0) return "The nickname is empty";
        if (nickname.Any(char.IsWhiteSpace)) return "The nickname may not contain spaces";
        // Invisible characters (zero-width, direction overrides) would let two names look the same.
        if (TextRules.HasHidden(nickname)) return "The nickname may not contain control or invisible characters";
        if (!TextRules.IsSound(nickname)) return "The nickname holds a broken character";
        if (new StringInfo(nickname).LengthInTextElements > NicknameMaxLength)
            return $"The nickname is longer than {NicknameMaxLength} characters";
        if (ReservedNicknames.Contains(NicknameKey(nickname))) return "This nickname is reserved";
        return null;
    }

    /// <summary>The nickname as stored: composed (NFC), so two spellings of one name are one text.</summary>
    public static string NicknameForm(string nickname) => nickname.Normalize(System.Text.NormalizationForm.FormC);

    /// <summary>What two nicknames are compared by: NFC, then compatibility forms folded, lower-cased.</summary>
    public static string NicknameKey(string nickname) =>
        NicknameForm(nickname).Normalize(System.Text.NormalizationForm.FormKC).ToLowerInvariant();

    public static string NormalizeEmail(string email) => email.Trim().ToLowerInvariant();

    public static bool IsEmail(string email)
    {
        if (email.Length is < 3 or > 254) return false;
        var at = email.IndexOf('@');
        if (at <= 0 || at != email.LastIndexOf('@') || at == email.Length - 1) return false;
        if (email.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))) return false;
        return email[(at + 1)..].Contains('.');
    }

    public static string? PasswordProblem(string password)
    {
        if (password.Length < PasswordMinLength) return $"The password must have at least {PasswordMinLength} characters";
        if (password.Length > PasswordMaxLength) return $"The password may have at most {PasswordMaxLength} characters";
        return null;
    }
}
