using System.Numerics;
using Kavo.Engine;

namespace Kavo.Host.Editor;

/// <summary>Turns the mouse over the editor's view into orbit and zoom: drag with the left button to turn, the wheel to zoom.</summary>
/// <remarks>A drag belongs to the view only when it starts there and the panels do not want the mouse. Main thread.</remarks>
internal sealed class OrbitInput
{
    private bool _dragging;
    private Vector2 _last;

    /// <summary>Applies this frame's input to <paramref name="view"/>; true when it moved.</summary>
    /// <param name="area">The view's rectangle in window pixels.</param>
    /// <param name="panelsWantMouse">True while the mouse is over a panel or a panel holds it.</param>
    public bool Apply(InputState input, OrbitView view, (float X, float Y, float Width, float Height) area, bool panelsWantMouse)
    {
        var mouse = input.MousePosition;
        bool over = !panelsWantMouse && mouse.X >= area.X && mouse.Y >= area.Y && mouse.X < area.X + area.Width && mouse.Y < area.Y + area.Height;
        bool held = input.GetMouseButton(0);
        bool moved = false;
        if (!held) _dragging = false;
        else if (_dragging)
        {
            if (mouse != _last) view.Orbit(mouse - _last);
            moved = mouse != _last;
        }
        else if (over) _dragging = true;
        _last = mouse;
        if (over && input.ScrollDelta.Y != 0)
        {
            view.Zoom(input.ScrollDelta.Y);
            moved = true;
        }
        return moved;
    }
}
