using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>The desktop's own clipboard, through the window.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public string Text
    {
        get => Raylib.IsWindowReady() ? Raylib.GetClipboardText_() ?? "" : "";
        set { if (Raylib.IsWindowReady()) Raylib.SetClipboardText(value); }
    }
}
