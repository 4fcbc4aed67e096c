namespace Tarnwick.Platform;

/// <summary>The system clipboard as the text fields use it; the window host gives the real one.</summary>
public interface IClipboard
{
    string GetText();
    void SetText(string text);
}
