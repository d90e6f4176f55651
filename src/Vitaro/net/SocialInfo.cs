using System.Text.Json.Serialization;
using Vitaro.Quiz;
using Vitaro.Engine.UI;

namespace Vitaro.Net;

/// <summary>Another user as the social lists show them.</summary>
public sealed class SocialInfo
{
    public int id;
    public string nickname = "";
    public string postcode = "";
    public string city = "";
    public string teamname = "";
    public string tcity = "";
    public bool isFriend;
    public int selectedCharacter;

    /// <summary>Kept for the record's shape; the wire never fills it.</summary>
    [JsonIgnore]
    public SectionResults[]? quizdata;

    public Progress[]? progress;
}
