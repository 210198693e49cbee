/*
 * Paints the skin tones as a grid of squares, marks the session's current point and turns mouse
 * positions over the pad into a new point. The point is stored in the session at once and posted
 * to the front end, which receives it at the start of the next frame.
 */
using System.Numerics;
using ImGuiNET;
using KavoAvatar;

namespace Kavo.Host.Editor;

// The skin-colour pad: a square over the model's skin tones; clicking or dragging sets the skin-colour point.
internal sealed partial class EditorPanels
{
    private const int PadCells = 24;
    private const float PadSize = 160f;

    private void SkinPanel()
    {
        if (!ImGui.CollapsingHeader("Skin colour", ImGuiTreeNodeFlags.DefaultOpen)) return;
        var origin = ImGui.GetCursorScreenPos();
        var draw = ImGui.GetWindowDrawList();
        float cell = PadSize / PadCells;
        for (int row = 0; row < PadCells; row++)
            for (int column = 0; column < PadCells; column++)
            {
                // Samples the tone at the cell's centre: column 0 reads 0.5/24 = 0.02 and column
                // 23 reads 23.5/24 = 0.98.
                var tone = skinTones.At((column + 0.5f) / PadCells, (row + 0.5f) / PadCells);
                var corner = origin + new Vector2(column * cell, row * cell);
                // A cell is 160/24 = 6.67 pixels wide; the extra half pixel overlaps the next one
                // and leaves no seams.
                draw.AddRectFilled(corner, corner + new Vector2(cell + 0.5f, cell + 0.5f), ImGui.GetColorU32(new Vector4(tone, 1f)));
            }
        var point = session.SkinPoint;
        var marker = origin + point * PadSize;
        draw.AddCircle(marker, 6f, 0xFF000000, 16, 2.5f);
        draw.AddCircle(marker, 6f, 0xFFFFFFFF, 16, 1.2f);
        // Drawing to the window's draw list does not move the cursor, so this button lies exactly
        // over the pad and gives it mouse handling.
        ImGui.InvisibleButton("skinpad", new Vector2(PadSize, PadSize));
        if (ImGui.IsItemActive() && ImGui.IsMouseDown(ImGuiMouseButton.Left))
        {
            // The button stays active while a drag leaves the pad, so the point is held at the
            // edge: 200 pixels right of the origin gives 1.25, clamped to 1.
            var picked = Vector2.Clamp((ImGui.GetMousePos() - origin) / PadSize, Vector2.Zero, Vector2.One);
            // Holding the mouse still posts nothing.
            if (picked != point)
            {
                session.SkinPoint = picked;
                session.Post("skin colour", () => session.FrontEnd.SetSkinColorCoordinates(new KavoPoint(picked.X, picked.Y)));
            }
        }
        ImGui.SameLine();
        ImGui.TextDisabled(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"x {point.X:0.00}\ny {point.Y:0.00}{(skinTones.FromModel ? "" : "\n(no skin levels in\nthe model's bundle)")}"));
    }
}
