using System.Text.Json.Serialization;

namespace Vitaro.Server.Wire;

/// <summary>The user record as the app sends and receives it; members are written in this order.</summary>
public sealed class UserDataStorage
{
    [JsonPropertyName("id")] public int Id { get; set; }
    [JsonPropertyName("firstname")] public string? Firstname { get; set; }
    [JsonPropertyName("lastname")] public string? Lastname { get; set; }
    [JsonPropertyName("nickname")] public string? Nickname { get; set; }
    [JsonPropertyName("password")] public string? Password { get; set; }
    [JsonPropertyName("authToken")] public string? AuthToken { get; set; }
    [JsonPropertyName("emailclear")] public string? Emailclear { get; set; }
    [JsonPropertyName("postcode")] public string? Postcode { get; set; }
    [JsonPropertyName("city")] public string? City { get; set; }
    [JsonPropertyName("state")] public int State { get; set; }
    [JsonPropertyName("country")] public int Country { get; set; }
    [JsonPropertyName("facilitypostcode")] public string? Facilitypostcode { get; set; }
    [JsonPropertyName("facility")] public string? Facility { get; set; }
    [JsonPropertyName("crisisHelper")] public bool CrisisHelper { get; set; }
    [JsonPropertyName("stars")] public int Stars { get; set; }
    [JsonPropertyName("usergroup")] public int Usergroup { get; set; }
    [JsonPropertyName("knowledgeLevel")] public string? KnowledgeLevel { get; set; }
    [JsonPropertyName("diamonds")] public int Diamonds { get; set; }
    [JsonPropertyName("spendDiamonds")] public int SpendDiamonds { get; set; }
    [JsonPropertyName("mode")] public int Mode { get; set; }
    [JsonPropertyName("date")] public string? Date { get; set; }
    [JsonPropertyName("created")] public string? Created { get; set; }
    [JsonPropertyName("edited")] public string? Edited { get; set; }
    [JsonPropertyName("quizdata")] public List<SectionResults>? Quizdata { get; set; }
    [JsonPropertyName("progress")] public List<Progress>? Progress { get; set; }
    [JsonPropertyName("verified")] public bool Verified { get; set; }
    [JsonPropertyName("allowPlace")] public bool AllowPlace { get; set; }
    [JsonPropertyName("selectedCharacter")] public int SelectedCharacter { get; set; }
    [JsonPropertyName("team")] public TeamInfo? Team { get; set; }

    /// <summary>Mail to <see cref="Emailclear"/> could not be delivered; the app asks for another address. Only the server sets it.</summary>
    [JsonPropertyName("mailFailing")] public bool MailFailing { get; set; }
}

/// <summary>One answered subsection: dates in "yyyyMMddHHmmss".</summary>
public sealed class SectionResults
{
    [JsonPropertyName("section")] public int Section { get; set; }
    [JsonPropertyName("subsection")] public int Subsection { get; set; }
    [JsonPropertyName("num_right")] public int NumRight { get; set; }
    [JsonPropertyName("fails")] public int Fails { get; set; }
    [JsonPropertyName("expire")] public string? Expire { get; set; }
    [JsonPropertyName("updated")] public string? Updated { get; set; }
}

/// <summary>A section's progress percentage (100 or more: completed).</summary>
public sealed class Progress
{
    [JsonPropertyName("sectionId")] public int SectionId { get; set; }
    [JsonPropertyName("progress")] public int Value { get; set; }
}

/// <summary>A team ("house"); an empty name means no team.</summary>
public sealed class TeamInfo
{
    [JsonPropertyName("id")] public int Id { get; set; }
    [JsonPropertyName("name")] public string? Name { get; set; }
    [JsonPropertyName("postcode")] public string? Postcode { get; set; }
    [JsonPropertyName("city")] public string? City { get; set; }
    [JsonPropertyName("code")] public string? Code { get; set; }
}

/// <summary>The plain answer record; the app reads only <see cref="Error"/>.</summary>
public sealed class GenericResponse
{
    [JsonPropertyName("method")] public string Method { get; set; } = "";
    [JsonPropertyName("id")] public int Id { get; set; }
    [JsonPropertyName("affectedRows")] public int AffectedRows { get; set; }
    [JsonPropertyName("error")] public string Error { get; set; } = "";
}

/// <summary>Small request payloads of the account endpoints.</summary>
public sealed class UsernamePayload
{
    [JsonPropertyName("username")] public string? Username { get; set; }
}

public sealed class MailPayload
{
    [JsonPropertyName("emailclear")] public string? Emailclear { get; set; }
}

public sealed class LoginPayload
{
    [JsonPropertyName("username")] public string? Username { get; set; }
    [JsonPropertyName("password")] public string? Password { get; set; }
}

public sealed class PasswordPayload
{
    [JsonPropertyName("password")] public string? Password { get; set; }
}

public sealed class FilePayload
{
    [JsonPropertyName("file")] public string? File { get; set; }
    [JsonPropertyName("folder")] public string? Folder { get; set; }
}
