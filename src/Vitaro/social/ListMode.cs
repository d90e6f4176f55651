namespace Vitaro.Social;

/// <summary>Selects a list, the server list it asks for and the layout of its rows.</summary>
public enum ListMode
{
    None = 0,
    Friends = 1,
    Place = 2,
    Team = 3,
    History = 4,
    Certificates = 5,
    SearchingFriends = 6,
}
