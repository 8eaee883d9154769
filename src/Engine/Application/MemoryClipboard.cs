namespace Engine.Application;

/// <summary>The clipboard without a window: the text is kept for this run only.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string _text = string.Empty;

    public string GetText() => _text;

    public void SetText(string text) => _text = text ?? string.Empty;
}
