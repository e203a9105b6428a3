/*
 * Screens an AnalyticsScreenVisitAction can carry; a field left unset holds None, the zero value.
 */
namespace Korvane.VUK;

public enum ScreenName
{
    None = 0,
    MainMenu = 1,
    Settings = 2,
    Map = 3,
    Lose = 4,
    Win = 5,
    Credits = 6,
    Title = 7,
    IAPPromo = 8,
    CrossPromo = 9,
    FeaturePromo = 10,
    Hint = 11,
    Pause = 12,
    Inventory = 13,
    Leaderboard = 14,
    Achievements = 15,
    Lobby = 16,
}
