namespace Vitaro.Server.Storage;

/// <summary>One row of users, as Dapper maps it (flags are 0/1 on both engines).</summary>
internal class UserRow
{
    public int Id { get; set; }
    public string Nickname { get; set; } = "";
    public string Email { get; set; } = "";
    public string Firstname { get; set; } = "";
    public string Lastname { get; set; } = "";
    public string Postcode { get; set; } = "";
    public string City { get; set; } = "";
    public int State { get; set; }
    public int Country { get; set; }
    public string Facilitypostcode { get; set; } = "";
    public string Facility { get; set; } = "";
    public int CrisisHelper { get; set; }
    public int Stars { get; set; }
    public int Usergroup { get; set; }
    public string KnowledgeLevel { get; set; } = "";
    public int Diamonds { get; set; }
    public int Mode { get; set; }
    public int Verified { get; set; }
    public int AllowPlace { get; set; }
    public int SelectedCharacter { get; set; }
    public int? TeamId { get; set; }
    public string PasswordHash { get; set; } = "";
    public long CreatedMs { get; set; }
    public long EditedMs { get; set; }

    /// <summary>1 once mail to the address could not be delivered after every retry (until the address changes or a mail gets through).</summary>
    public int MailFailing { get; set; }
}

internal sealed class TeamRow
{
    public int Id { get; set; }
    public string Name { get; set; } = "";
    public string Postcode { get; set; } = "";
    public string City { get; set; } = "";
    public string Code { get; set; } = "";
}

internal sealed class ResultRow
{
    public int Section { get; set; }
    public int Subsection { get; set; }
    public int NumRight { get; set; }
    public int Fails { get; set; }
    public string Expire { get; set; } = "";
    public string Updated { get; set; } = "";
}

internal sealed class ProgressRow
{
    public int SectionId { get; set; }
    public int Progress { get; set; }
}
