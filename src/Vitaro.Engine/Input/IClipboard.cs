using Vitaro.Engine.Core;

namespace Vitaro.Engine.Input;

/// <summary>The system clipboard (text only).</summary>
public interface IClipboard
{
    string GetText();
    void SetText(string text);
}

/// <summary>A clipboard inside the process: the default, and what headless runs use.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string text = "";

    public string GetText() => text;

    public void SetText(string value) => text = value ?? "";
}

public static class Clipboard
{
    public static IClipboard service
    {
        get => EngineContext.Services.clipboard;
        set => EngineContext.Services.clipboard = value ?? new MemoryClipboard();
    }
}
