using Inkfoil.Game;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Inkfoil.Desktop;

/// <summary>
/// What the window shows after an exception escaped the frame loop: a short message in Chinese and English
/// naming the log file, until the player closes the window. The game's frames no longer run.
/// </summary>
internal sealed class CrashScreen : IDisposable
{
    private readonly string[] _lines;
    private readonly UiFont? _font;

    public CrashScreen(bool saved)
    {
        var text = ErrorLog.CrashMessage(saved) + "\n\n" + ErrorLog.CrashMessageLatin(saved) + "\n\n关闭窗口即可退出。 Close the window to quit.";
        _lines = text.Split('\n');
        try
        {
            // Its own font, made for exactly these characters: the interface's may be what failed.
            Engine.UiGlyphs.Note(text);
            _font = new UiFont();
            _font.Load();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"inkfoil: the error screen falls back to the built-in font ({e.Message})");
            _font = null;
        }
    }

    /// <summary>Draws the message into the current target of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public void Draw(int width, int height)
    {
        ClearBackground(new RColor(30, 28, 36, 255));
        var font = _font != null && _font.HasCjk ? _font.Font : GetFontDefault();
        bool cjk = _font != null && _font.HasCjk;
        float size = 44f, line = size * 1.35f;
        float y = height * 0.5f - _lines.Length * line * 0.5f;
        DrawRectangle(60, (int)(y - 60), width - 120, (int)(_lines.Length * line + 120), new RColor(247, 239, 221, 255));
        DrawRectangleLinesEx(new Rectangle(60, y - 60, width - 120, _lines.Length * line + 120), 6f, new RColor(228, 87, 46, 255));
        foreach (var raw in _lines)
        {
            // Without a Chinese font only the English lines can be read.
            string l = cjk || IsLatin(raw) ? raw : "";
            float s = size;
            var m = MeasureTextEx(font, l, s, 1f);
            // Long lines (the log path) shrink to fit the card.
            if (m.X > width - 180) { s *= (width - 180) / m.X; m = MeasureTextEx(font, l, s, 1f); }
            DrawTextEx(font, l, new Vector2((width - m.X) * 0.5f, y), s, 1f, new RColor(42, 40, 51, 255));
            y += line;
        }
    }

    private static bool IsLatin(string s)
    {
        foreach (var c in s) if (c > 0x7e) return false;
        return true;
    }

    public void Dispose() => _font?.Unload();
}
