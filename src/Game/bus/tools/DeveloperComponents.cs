using System.Numerics;
using Engine;
using Game.Bus.Config;

namespace Game.Bus.Tools;

/// <summary>A load test: before its first frame, <see cref="Quantity"/> copies of <see cref="EnemyDemo"/> at whole-number
/// points from -20 to 19 on both axes, not registered with the battle.</summary>
public sealed class TestPerformance : Component
{
    public int Quantity;
    public GameObject? EnemyDemo;

    protected override void Start()
    {
        if (EnemyDemo is null) return;
        for (int i = 0; i < Quantity; i++)
            Tessivar.Libraries.Modules.Pooling.PoolingManager.Instance.Show(EnemyDemo, new Vector3(Engine.Random.Range(-20, 20), Engine.Random.Range(-20, 20), 0f));
    }
}

/// <summary>Checks the arithmetic evaluator once: "5+5*(10-9)" is written to the log (10).</summary>
public sealed class ExpressionCheck : Component
{
    public const string Expression = "5+5*(10-9)";

    public double Result { get; private set; }

    protected override void Start()
    {
        Result = ArithmeticExpression.Evaluate(Expression, new Dictionary<string, float>());
        Log.Info(Result.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}

/// <summary>
/// Records frames with transparency: the scene is drawn twice side by side, over black on the left and over white on
/// the right; each frame's two halves give one PNG of half the width whose alpha is what the backgrounds reveal.
/// While it records, every frame is 1/<see cref="frameRate"/> s of game time.
/// </summary>
public sealed class ScreenShotMovie : Component
{
    public string folder = "Capture";
    public int frameRate = 25;
    public int framesToCapture = 25;
    public int frame;
    public string realFolder = "";

    protected override void Start()
    {
        Time.captureFramerate = frameRate;
        realFolder = FreeFolder(folder);
        Directory.CreateDirectory(realFolder);
    }

    /// <summary>The folder's name, or with 1, 2, 3... appended while a folder of that name exists.</summary>
    public static string FreeFolder(string folder)
    {
        string name = folder;
        for (int i = 1; Directory.Exists(name); i++) name = folder + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return name;
    }

    protected override void Update() => StartCoroutine(Capture());

    private System.Collections.IEnumerator Capture()
    {
        if (frame >= framesToCapture) yield break;
        string file = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1:D04} shot.png", realFolder, Time.frameCount);
        yield return WaitForEndOfFrame.Instance;
        if (frame >= framesToCapture || Platform.Screen.Grab() is not { } screen) yield break;
        var rgba = Unmix(screen.Rgb, screen.Width, screen.Height);
        if (!Platform.Screen.WritePng(file, screen.Width / 2, screen.Height, rgba)) yield break;
        Log.Info("Frame " + frame);
        frame++;
    }

    /// <summary>
    /// The left half (over black) and the right half (over white) of an RGB screen as one RGBA image of half the width:
    /// alpha = left red - right red + 1; a pixel with no alpha is transparent black, another is its left colour / alpha.
    /// </summary>
    public static byte[] Unmix(byte[] rgb, int width, int height)
    {
        int half = width / 2;
        var rgba = new byte[half * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < half; x++)
            {
                int b = (y * width + x) * 3, w = (y * width + half + x) * 3, o = (y * half + x) * 4;
                float alpha = rgb[b] / 255f - rgb[w] / 255f + 1f;
                if (alpha <= 0f) continue;
                for (int c = 0; c < 3; c++) rgba[o + c] = (byte)Math.Clamp(MathF.Round(rgb[b + c] / alpha), 0, 255);
                rgba[o + 3] = (byte)Math.Clamp(MathF.Round(alpha * 255f), 0, 255);
            }
        return rgba;
    }
}
