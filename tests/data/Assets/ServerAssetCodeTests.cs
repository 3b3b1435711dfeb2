/*
 * Checks that AssetCodes.FromServer returns a code unchanged when it names something in the pack
 * or under one of the two configured base addresses, and null otherwise.
 */
using Sorvell.Data.Assets;
using Sorvell.Data.Settings;
using Vantor.Assets;

namespace Sorvell.Data.Tests.Assets;

/// <summary>Codes that a server's answer names (a draw's voices, a content's picture) reach only the pack.</summary>
public sealed class ServerAssetCodeTests
{
    /// <summary>
    /// A matching start is not enough: a path with ".." is refused even under a base, also with
    /// backslashes, and "resources" does not pass for "res/".
    /// </summary>
    [Theory]
    [InlineData("web:voice/character/1/gacha.wav", true)]
    [InlineData("image/item/no_frame/content/204.png.respack", true)]
    [InlineData("http://127.0.0.1:5000/res/images/gacha/character_message/1.jpg", true)]
    [InlineData("http://127.0.0.1:5000/voice/character/1/gacha.wav", true)]
    [InlineData("https://elsewhere.example/voice.wav", false)]
    [InlineData("http://127.0.0.1:5000/resources/x.jpg", false)]
    [InlineData("http://127.0.0.1:5000/res/../../etc/passwd", false)]
    [InlineData("web:../../profile/preferences.bin", false)]
    [InlineData("../image/x.png.respack", false)]
    [InlineData("sound/bgm/title", false)]
    [InlineData("web:voice\\..\\x.wav", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_a_code_of_the_pack_is_kept(string? code, bool kept)
    {
        using var _ = new TestWorld();
        // Both bases must be set before the call; one ends in a slash and the other does not.
        ServerConsts.WebResourceBaseURL = "http://127.0.0.1:5000/res/";
        AssetManager.SharedInstance.RawAssetBaseUrl = "http://127.0.0.1:5000/voice";
        Assert.Equal(kept ? code : null, AssetCodes.FromServer(code));
    }
}
