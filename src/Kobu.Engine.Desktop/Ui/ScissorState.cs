/*
 * Remembers the whole-pixel clip last handed to raylib, so Set can skip an unchanged one and Clear
 * can be called with none open.
 */
namespace Kobu.Engine.Desktop.Ui;

using Kobu.Engine.Ui;
using Raylib_cs;

/// <summary>The clip rectangle in force, switched only when it changes (each switch flushes the batch).</summary>
internal sealed class ScissorState
{
    private bool _active;
    private int _x, _y, _w, _h;

    public bool Active => _active;

    public UiRect Current => new(_x, _y, _w, _h);

    public void Set(UiRect? clip)
    {
        if (clip is not { } r)
        {
            Clear();
            return;
        }
        var x = (int)MathF.Floor(r.X);
        var y = (int)MathF.Floor(r.Y);
        // Edges round outwards so partly covered pixels stay visible: X 10.4 and Right 15.6 give x
        // 10 and w 6.
        var w = Math.Max(0, (int)MathF.Ceiling(r.Right) - x);
        var h = Math.Max(0, (int)MathF.Ceiling(r.Bottom) - y);
        if (_active && x == _x && y == _y && w == _w && h == _h)
        {
            return;
        }
        // The open clip is ended before another begins, keeping begin and end calls paired.
        if (_active)
        {
            Raylib.EndScissorMode();
        }
        Raylib.BeginScissorMode(x, y, w, h);
        _active = true;
        (_x, _y, _w, _h) = (x, y, w, h);
    }

    public void Clear()
    {
        if (_active)
        {
            Raylib.EndScissorMode();
            _active = false;
        }
    }
}
