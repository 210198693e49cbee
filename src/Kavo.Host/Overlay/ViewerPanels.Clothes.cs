/*
 * Lists the garments that fit the selected role's body and turns clicks into host commands. One
 * pass over the catalog's list draws a slot heading whenever the slot differs from the row before,
 * so rows of one slot must be adjacent to share a heading. Clicks change nothing here: Send posts
 * them to the UI thread, and the mark moves once the role's clothes manager shows the new garment.
 */
using ImGuiNET;
using KavoAvatar;

namespace Kavo.Host.Overlay;

/// <summary>The garments part of the Packages panel: for a selected full-body role, the garment packages made for its
/// body by slot, the one it wears marked; choosing one wears it, "take off" empties the slot.</summary>
internal sealed partial class ViewerPanels
{
    private GarmentCatalog? _garments;

    private void GarmentPackages()
    {
        if (SelectedRoleComponent() is not { } role || role.Node.GetComponent<BodyClothCustom>() is not { IsAlive: true } clothes) return;
        // Read on first use and kept, so later frames reuse the same catalog.
        _garments ??= GarmentCatalog.Read(state.PackagesDirectory);
        var worn = clothes.manager.clothes;
        var roleId = _selectedRole;
        ImGui.SeparatorText("garments");
        string? slot = null;
        var garments = _garments.For(role.modelPath);
        for (int i = 0; i < garments.Count; i++)
        {
            var garment = garments[i];
            if (garment.Slot != slot)
            {
                slot = garment.Slot;
                bool wearing = worn.TryGetValue(slot, out var info) && info is not null;
                ImGui.TextDisabled(slot + (wearing ? "" : " (empty)"));
                if (wearing)
                {
                    ImGui.SameLine();
                    // The posted lambda runs later, while slot is reassigned as the loop moves on,
                    // so it captures a copy.
                    var emptied = slot;
                    if (ImGui.SmallButton("take off##" + slot)) Send(host => host.PropertyChange(roleId, emptied, BodyClothCustom.EMPTY_CLOTH));
                }
            }
            // The separator ends the match at a whole folder name: a garment in "hat1" is not
            // marked when the worn path lies in "hat10".
            bool on = worn.TryGetValue(slot, out var current) && current is not null
                && current.path.StartsWith(garment.Directory + Path.DirectorySeparatorChar, StringComparison.Ordinal);
            if (ImGui.Selectable("  " + garment.Name + "##garment", on) && !on)
            {
                var path = garment.Directory;
                Send(host => host.ApplyPackage(roleId, path));
            }
        }
        ImGui.SeparatorText("all packages");
    }
}
