namespace Sorvell.Engine.Input;

/// <summary>The system clipboard's text. The desktop sets one on the world; without one, copy and paste do nothing.</summary>
public interface IClipboard
{
    string? GetText();

    void SetText(string text);
}
