/*
 * Gives the engine the system clipboard and screen captures through raylib, answering with an
 * empty string or null while no window is ready.
 */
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

/// <summary>The window's last drawn frame, and PNG files written through Raylib.</summary>
internal sealed unsafe class RaylibScreenCapture : IScreenCapture
{
    public ScreenPixels? Grab()
    {
        if (!Raylib.IsWindowReady()) return null;
        var img = Raylib.LoadImageFromScreen();
        try
        {
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
            // Three bytes a pixel after the conversion above, so 1280 x 720 takes 2,764,800 bytes.
            // The copy outlives the native image, which is freed below.
            var rgb = new byte[img.Width * img.Height * 3];
            new ReadOnlySpan<byte>(img.Data, rgb.Length).CopyTo(rgb);
            return new ScreenPixels(img.Width, img.Height, rgb);
        }
        finally { Raylib.UnloadImage(img); }
    }

    public bool WritePng(string path, int width, int height, byte[] rgba)
    {
        fixed (byte* p = rgba)
        {
            // The image only borrows the pinned array, so it must not be unloaded; rgba needs
            // width * height * 4 bytes.
            var img = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.ExportImage(img, path);
        }
    }
}
