/*
 * Draws the editor's single ImGui window and turns edits into changes of the avatar. Each frame
 * Draw runs the panels in order, and they take their values from the session, which refreshes them
 * after loads, package changes and features. An edit is typically stored in the session at once,
 * so the next frame shows it, while the call to the front end is queued as a lambda for the start
 * of that frame. The expression test is the exception: it edits the session's expression object,
 * which is sent every frame without being queued.
 */
using System.Numerics;
using ImGuiNET;
using Kavo.Host.HostSide;
using Kavo.Host.Overlay;
using KavoAvatar;

namespace Kavo.Host.Editor;

/// <summary>The editor's panels: the avatar file, packages by slot, hair colours, the skin-colour pad, face shape,
/// animations, the expression test, analysed features and the log.</summary>
/// <remarks>Every change goes to the avatar through <see cref="EditorSession.Post"/>. Main thread, inside an ImGui frame.</remarks>
internal sealed partial class EditorPanels(EditorSession session, SkinTonePad skinTones, HostLog log)
{
    private readonly string _title = $"Kavo editor: {session.Model.Name}";

    // The model and its face-shape order are fixed for the session: the texts made of them are made once, not every frame.
    private readonly string[] _faceShapeLabels = session.FaceShapeOrder.Select(key =>
        key.StartsWith(FaceCustom.PROPERTY_FACESHAPE_FLAG, StringComparison.Ordinal) ? key[FaceCustom.PROPERTY_FACESHAPE_FLAG.Length..] : key).ToArray();

    private readonly string _featureHint = $"gender 0 male, else female (this model: {session.Model.ModelID}); {session.FaceShapeOrder.Count} face-shape values";

    /// <summary>The panels' width in a window <paramref name="windowWidth"/> pixels wide; they start 10 pixels from the left.</summary>
    public static float Width(int windowWidth) => Math.Min(440, windowWidth * 0.4f);

    public void Draw(int width, int height)
    {
        ImGui.SetNextWindowPos(new Vector2(10, 10), ImGuiCond.Always);
        // Set every frame, so the panels follow a resized window: 1000 pixels give a width of 400,
        // and from 1100 on it stays 440. The overlay starts the avatar's view from the same Width,
        // so the two do not overlap.
        ImGui.SetNextWindowSize(new Vector2(Width(width), height - 20), ImGuiCond.Always);
        ImGui.SetNextWindowBgAlpha(0.82f);
        if (ImGui.Begin(_title, ImGuiWindowFlags.NoMove | ImGuiWindowFlags.NoResize | ImGuiWindowFlags.NoCollapse))
        {
            ImGui.TextDisabled("drag the avatar to turn it, the wheel zooms");
            FilePanel();
            PackagePanel();
            HairColourPanel();
            SkinPanel();
            FaceShapePanel();
            AnimationPanel();
            ExpressionPanel();
            FeaturePanel();
            HostLogView.Draw("Log", log);
        }
        // ImGui needs End after every Begin, even one that returned false, so it stands outside
        // the block.
        ImGui.End();
    }

    private void FilePanel()
    {
        if (!ImGui.CollapsingHeader("Avatar description", ImGuiTreeNodeFlags.DefaultOpen)) return;
        var path = session.DescriptionPath;
        if (ImGui.InputText("file##description", ref path, 1024)) session.DescriptionPath = path;
        // The lambda captures the local path, so the file used is the one shown at the click, even
        // if the text is edited before the change runs.
        if (ImGui.Button("Save")) session.Post("saving", () => session.Save(path));
        ImGui.SameLine();
        if (ImGui.Button("Load")) session.Post("loading", () => session.Load(path));
        ImGui.SameLine();
        if (ImGui.Button("Default")) session.Post("loading the default", session.LoadDefault);
        if (session.FileStatus.Length > 0) ImGui.TextWrapped(session.FileStatus);
    }

    private void PackagePanel()
    {
        if (!ImGui.CollapsingHeader("Packages", ImGuiTreeNodeFlags.DefaultOpen)) return;
        foreach (var slot in session.Packages.Slots)
        {
            var current = session.PackageOf(slot);
            // EndCombo may be called only when BeginCombo returned true, so a closed list skips to
            // the next slot.
            if (!ImGui.BeginCombo(slot, current ?? "(none)")) continue;
            // Each pass has its own id, so a queued lambda keeps the package that was clicked.
            // SetPackage then reads the panels' values back, as a package can alter several.
            foreach (var id in session.Packages.PackagesIn(slot))
                if (ImGui.Selectable(id, id == current)) session.Post("package " + id, () => session.SetPackage(id));
            ImGui.EndCombo();
        }
    }

    private void HairColourPanel()
    {
        if (!ImGui.CollapsingHeader("Hair colour", ImGuiTreeNodeFlags.DefaultOpen)) return;
        var root = session.HairRoot;
        var main = session.HairMain;
        // Both results are taken before they are tested: joining the calls with || would leave out
        // the second editor in a frame where the first changed.
        bool rootChanged = ImGui.ColorEdit4("root", ref root, ImGuiColorEditFlags.AlphaBar);
        bool mainChanged = ImGui.ColorEdit4("main", ref main, ImGuiColorEditFlags.AlphaBar);
        if (!rootChanged && !mainChanged) return;
        session.HairRoot = root;
        session.HairMain = main;
        // Only the edited colour is sent and the other is null; the return above rules out both
        // being null.
        session.Post("hair colour", () => session.FrontEnd.SetHairColor(rootChanged ? ColorOf(root) : null, mainChanged ? ColorOf(main) : null));
    }

    private void FaceShapePanel()
    {
        if (!ImGui.CollapsingHeader("Face shape")) return;
        var order = session.FaceShapeOrder;
        if (order.Count == 0)
        {
            ImGui.TextDisabled("the configuration has no face-shape order");
            return;
        }
        // True only in the frame of the click. In that frame the loop below sets each value to
        // neutral and posts one change per key.
        bool neutral = ImGui.Button("neutral##faceshape");
        ImGui.BeginChild("faceshapes", new Vector2(-1, 220));
        for (int i = 0; i < order.Count; i++)
        {
            var key = order[i];
            float value = neutral ? OnePreface.NEUTRAL_DEGREE : session.FaceShapes[i];
            // The slider call comes first in the condition, so sliders are drawn in the neutral
            // frame too. The index i is shared by the order, the labels and the session's values,
            // which must stay parallel.
            if (!ImGui.SliderFloat(_faceShapeLabels[i], ref value, 0f, 1f) && !neutral) continue;
            session.FaceShapes[i] = value;
            session.Post("face shape " + key, () => session.FrontEnd.SetFaceShape(key, value));
        }
        ImGui.EndChild();
    }

    private void ExpressionPanel()
    {
        if (!ImGui.CollapsingHeader("Expression test")) return;
        var expression = session.Expression;
        // The sliders work on one vector, so the three angles are gathered here and written back
        // only when Draw reports a change.
        var angles = new Vector3(expression.angleX, expression.angleY, expression.angleZ);
        // The frame goes to the avatar every frame; the sliders change it in place.
        if (ExpressionSliders.Draw(expression.expressions, ref angles)) (expression.angleX, expression.angleY, expression.angleZ) = (angles.X, angles.Y, angles.Z);
    }

    private void FeaturePanel()
    {
        if (!ImGui.CollapsingHeader("Analysed features")) return;
        var path = session.FeaturePath;
        if (ImGui.InputText("file##features", ref path, 1024)) session.FeaturePath = path;
        // A refused file is reported in the session's status and log and leaves the avatar as it
        // is; after a success the other panels' values are read back.
        if (ImGui.Button("Apply analysed features")) session.Post("features", () => session.ApplyFeatures(path));
        ImGui.TextDisabled(_featureHint);
    }

    /// <summary>
    /// Converts ImGui's RGBA from 0 to 1 into bytes with alpha first, the reverse of the session's
    /// own ColorOf. For example (1, 0.5, 0, 1) becomes 255, 255, 128, 0. Values outside the range
    /// are clamped before rounding, so no component leaves 0 to 255.
    /// </summary>
    private static KavoColor ColorOf(Vector4 rgba)
    {
        static int Byte(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return new KavoColor(Byte(rgba.W), Byte(rgba.X), Byte(rgba.Y), Byte(rgba.Z));
    }
}
