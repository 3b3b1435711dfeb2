using System.Numerics;
using Sorvell.Data.Settings;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Input;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;
using Vantor.Assets;

namespace Sorvell.Screens.Quest;

/// <summary>A clear area that takes a tap and tells where it landed (screen pixels of the layout).</summary>
public sealed class TapArea : Box, IPointerClickHandler
{
    public TapArea(string name) : base(name) => Color = Color.Clear;

    public Action<Vector2>? OnTap { get; set; }

    public void OnPointerClick(PointerEvent e) => OnTap?.Invoke(e.Position);

    protected override bool HitTest(Vector2 local) => Rect.Contains(local);
}

/// <summary>One answer of a choice panel: a paper button with its text.</summary>
public sealed class SelectionWindow : KitButton
{
    public SelectionWindow(int index) : base("", ButtonKind.Secondary, 52, 500)
    {
        Name = "SelectionWindow" + index;
        Sound = null;
    }

    public void Set(string text, Action callback)
    {
        OnClick.Clear();
        OnClick.Add(callback);
        Text = text;
    }

    public void SetEnabled(bool enabled) => Interactable = enabled;
}

/// <summary>What names from the server may reach: pictures, sounds and effects of the pack and of the game's own hosts.</summary>
public static class QuestAssetRules
{
    /// <summary>A folder or template name: one relative name that stays inside the pack.</summary>
    public static bool IsSafeName(string? name) => !string.IsNullOrEmpty(name) && AssetPath.IsSafeRelative(name);

    /// <summary>
    /// An asset code a script may use: a bundle or built-in path that stays inside the pack, or an address on one of
    /// the game's own hosts. An address elsewhere is refused, so a script cannot make the game fetch from anywhere.
    /// </summary>
    public static bool IsAllowedCode(string? code)
    {
        if (string.IsNullOrEmpty(code))
            return false;
        if (!code.StartsWith("http", StringComparison.OrdinalIgnoreCase))
            return AssetPath.IsSafeRelative(code);
        if (!Uri.TryCreate(code, UriKind.Absolute, out var uri) || !AssetPath.IsSafeUrl(code))
            return false;
        return OwnHosts().Any(h => Uri.TryCreate(h, UriKind.Absolute, out var own) && own.Scheme == uri.Scheme
            && string.Equals(own.Host, uri.Host, StringComparison.OrdinalIgnoreCase) && own.Port == uri.Port);
    }

    static IEnumerable<string> OwnHosts() =>
        new[] { ServerConsts.WebResourceBaseURL, ServerConsts.WebVoiceResourceBaseURL, AssetManager.SharedInstance.RawAssetBaseUrl }
            .Where(h => !string.IsNullOrEmpty(h))!;
}

/// <summary>The names of the quest's own animations in the pack.</summary>
public static class QuestContent
{
    public const string ItemFoundFolder = "quest_item_get_animation";
    public const string ItemFoundTemplate = "questitemget";
    public const string ItemFoundMotion = "itemget";
    public const int ItemFoundSlot = 3;

    public const string OpeningFolder = "quest_start_animation";
    public const string OpeningTemplate = "queststart";
    public const string OpeningMotion = "queststart";
}
