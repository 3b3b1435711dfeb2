namespace Sorvell.Data;

public static class GamePlatform
{
    /// <summary>The kind of platform account link requests send: the saved-game link.</summary>
    public const int SavedGame = 2;

    public static int GetGameCenterType() => SavedGame;
}
