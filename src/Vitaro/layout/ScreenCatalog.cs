using Vitaro.Ui;

namespace Vitaro.Layout;

/// <summary>
/// Every screen of the UI root, one builder per line (drawing order: later on top). Each builder
/// creates its screen under the given parent and returns it.
/// </summary>
public static class ScreenCatalog
{
    public static readonly List<Func<Vitaro.Engine.Core.RectTransform, IScreen>> builders = new()
    {
        p => LogoScreenLayout.Build(p),
        StartScreenLayout.Build,
        AccountLayout.Build,
        OptionsScreenLayout.Build,
        MainMenuLayout.Build,
        parent => StarSectionLayout.AddTo(SectionScreenLayout.Build(parent)),
        MenuPageLayout.BuildOptionsMenu,
        MenuPageLayout.Builder(ScreenID.Facility, OptionType.Facility),
        MenuPageLayout.Builder(ScreenID.Profile, OptionType.Profile),
        MenuPageLayout.Builder(ScreenID.Help, OptionType.Help),
        MenuPageLayout.Builder(ScreenID.Copyright, OptionType.Copyright),
        MenuPageLayout.Builder(ScreenID.AGB, OptionType.AGB),
        MenuPageLayout.Builder(ScreenID.Privacy, OptionType.Privacy),
        MenuPageLayout.Builder(ScreenID.Contact, OptionType.Contact),
        MenuPageLayout.Builder(ScreenID.Social, OptionType.Social),
        MenuPageLayout.Builder(ScreenID.SectionSettings, OptionType.SectionSettings),
        SocialAreaLayout.Build,
        MascotSelectionLayout.Build,
        WardrobeLayout.Build,
        QuestionScreenLayout.Build,
        ResultScreenLayout.Build,
        ListScreenLayout.Build,
    };
}
