using Vitaro.Mascot;
using Vitaro.Screens;

namespace Vitaro.Ui;

/// <summary>Every full screen of the layout carries one of these; 13 is not used.</summary>
public enum ScreenID
{
    undef = 0,
    StartScreen = 1,
    MainMenu = 2,
    Section = 3,
    Question = 4,
    Friendlist = 5,
    Account = 6,
    Result = 7,
    Options = 8,
    Wardrobe = 9,
    LogoScreen = 10,
    NewOptionsScreen = 11,
    CharSelection = 12,
    Facility = 14,
    Profile = 15,
    Help = 16,
    Copyright = 17,
    AGB = 18,
    Privacy = 19,
    Contact = 20,
    Social = 21,
    Certificates = 22,
    SectionSettings = 23,
}
