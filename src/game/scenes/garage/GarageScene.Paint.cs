/*
 * Builds the hidden paint panel: a grid of round swatches, each wired to its own BoyaManager
 * method, followed by a reset button. One table of name, colour and action drives both the
 * swatches and the highlight, and a swatch's face is shaded by the scene's light, so the light
 * must exist before the panel is built.
 */
using System.Numerics;
using Curbside.Garage;
using Curbside.Platform;

namespace Curbside.Scenes;

/// <summary>The paint shop's panel: the swatches and the reset.</summary>
public static partial class GarageScene
{
    private static GameObject PaintPanel(Scene scene, GameObject canvas, BoyaManager boya)
    {
        var panel = Ui.Panel(scene, canvas, "BoyaPanel", 24, 112, 312, 384);
        Ui.Label(scene, panel, "Title", scene.T("garage.paint"), 16, 16, 200, 48, 32, TextAlign.Left, UiPalette.Ink, bold: true);
        var close = Ui.IconButton(scene, panel, "BoyaKapat", UiIcon.Close, 232, 8, UiPalette.SlateButton, () => panel.SetActive(false));
        var grid = Ui.Rect(scene, panel, "Swatches", 16, 80, 280, 288);
        // Four columns fill the width exactly: 4 * 64 + 3 * 8 = 280. Twelve swatches and the reset
        // make 13 cells, so four rows.
        grid.AddComponent(new GridLayout { CellWidth = 64, CellHeight = 64, SpacingX = 8, SpacingY = 8, Columns = 4 });
        var p = boya.boyalar;
        // The table reads p[3] to p[11], so boyalar needs at least 12 entries. Its order also sets
        // the indexes shared by Swatches and Paints below.
        var swatches = new (string Name, Color4 Color, Action Paint)[]
        {
            ("Beyaz", new Color4(1, 1, 1, 1), boya.Beyaz), ("Mavi", new Color4(0, 1, 1, 1), boya.Mavi), ("Yesil", new Color4(0, 1, 0, 1), boya.Yesil),
            ("Turuncu", p[3], boya.Turuncu), ("Krem", p[4], boya.Krem), ("Siyah", p[5], boya.Siyah), ("Kirmizi", p[6], boya.Kirmizi),
            ("Gri", p[7], boya.Gri), ("Kahverengi", p[8], boya.Kahverengi), ("Mor", p[9], boya.Mor), ("Sari", p[10], boya.Sari),
            ("KYesil", p[11], boya.KYesil),
        };
        // each swatch shows its paint as the body wears it under the workshop's light, on the side the camera first sees
        var light = scene.FindObjectOfType<Light>();
        // Computed once from the camera's starting angles, so turning the camera later does not
        // recolour the swatches.
        var facing = Vector3.Transform(new Vector3(0f, 0f, -1f), MathX.Euler(MenuCamera.StartPitch, MenuCamera.StartYaw, 0f));
        var faces = new List<Image>();
        foreach (var (name, color, action) in swatches)
        {
            var sw = Ui.Rect(scene, grid, name, 0, 0, 64, 64);
            var shown = light == null ? color : light.Shade(color, facing);
            faces.Add(sw.AddComponent(new Image { color = shown, CornerRadius = 32f, Outline = 2f, OutlineColor = UiPalette.Ink }));
            sw.AddComponent(new Button()).onClick.Add(action);
        }
        // Paints takes the raw colours from the table, not the shaded ones on the faces. The reset
        // is made after this and stays out of both arrays.
        panel.AddComponent(new SwatchHighlight
        {
            Boyancaklar = boya.Boyancaklar, Swatches = faces.ToArray(), Paints = swatches.Select(s => s.Color).ToArray(),
            Ring = UiPalette.Accent, Plain = UiPalette.Ink,
        });
        var reset = Ui.Rect(scene, grid, "KaplamaSilici", 0, 0, 64, 64);
        reset.AddComponent(new Image { color = UiPalette.SlateButton, CornerRadius = 32f, Icon = UiIcon.Restart, IconColor = UiPalette.Ink });
        reset.AddComponent(new Button()).onClick.Add(boya.KaplamaSilici);
        panel.SetActive(false);
        scene.Ui.Panels.Add(panel, close);
        return panel;
    }
}
