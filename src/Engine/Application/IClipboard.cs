namespace Engine.Application;

/// <summary>The system clipboard's text, as the presentation backend offers it.</summary>
public interface IClipboard
{
    string GetText();

    void SetText(string text);
}
