/*
 * Names the keys under which ScreenTemplates.Register stores templates and text looks and by which
 * they are loaded, as PersistentHud does with the flying coin; both sides must use the same
 * constant.
 */
namespace Thumbkart.Content.Screens;

/// <summary>Resource paths of the screen templates.</summary>
public static class ScreenPaths
{
    public const string Folder = "Screens";
    public const string MainMenu = Folder + "/MainMenu";
    public const string GameMenu = Folder + "/GameMenu";
    public const string Results = Folder + "/GameWinMenu";
    public const string ComingSoon = Folder + "/ComingSoon";
    public const string Pause = Folder + "/Pause";
    public const string Quit = Folder + "/Quit";
    public const string FlyingCoin = Folder + "/FlyingCoin";
    public const string BasicLook = Folder + "/Looks/Basic";
    public const string GoldLook = Folder + "/Looks/Gold";
}
