/*
 * Builds the hidden accessory panel once, with ten boxes that serve every category, and returns
 * the pieces the caller stores on the AracModfiyeManager. Pressing a box passes its index to that
 * manager. The ShopBoxes component gets the widgets as parallel arrays, along with texts
 * translated ahead of time for each category, so the same boxes can be relabelled instead of
 * rebuilt.
 */
using Curbside.Garage;
using Curbside.Platform;

namespace Curbside.Scenes;

/// <summary>The accessory shop's panel: a grid of the items of a kind, each with its picture, name and price.</summary>
public static partial class GarageScene
{
    /// <summary>The shop's grid: five boxes a row, each a picture of the item over its name and price.</summary>
    public const float ShopBoxWidth = 72f, ShopBoxHeight = 136f, ShopGap = 6f;

    private static (GameObject Panel, GameObject Icon, GameObject[] Boxes) ShopPanel(Scene scene, GameObject canvas, AracModfiyeManager m)
    {
        // The width is 5 * 72 + 4 * 6 = 384 for the grid plus 16 on each side, 416. The height is
        // 80 + 272 + 6 + 16 = 374, so from 112 the panel ends at 486, just above the buy panel at
        // 496.
        const float gridWidth = 5 * ShopBoxWidth + 4 * ShopGap, w = gridWidth + 32f, h = 80f + 2 * ShopBoxHeight + ShopGap + 16f;
        var panel = Ui.Panel(scene, canvas, "ParcalarPanel", Canvas.Width - 24f - w, 112, w, h);
        var icon = Ui.Rect(scene, panel, "HedefIcon", 16, 16, 48, 48);
        icon.AddComponent(new Image { color = Color4.White, raycastTarget = false });
        var header = Ui.Label(scene, panel, "Title", scene.T("garage.accessories"), 76, 16, w - 76 - 80, 48, 32, TextAlign.Left, UiPalette.Ink, bold: true);
        var close = Ui.IconButton(scene, panel, "ParcalarKapat", UiIcon.Close, w - 16 - 64, 8, UiPalette.SlateButton, () =>
        {
            panel.SetActive(false);
            // The caller sets BuyPanel only after this method returns. It is read here at press
            // time, so the later assignment is seen.
            m.BuyPanel.SetActive(false);
            // take off what was only tried on
            m.AracAcici();
        });
        var grid = Ui.Rect(scene, panel, "KutuGrid", 16, 80, gridWidth, 2 * ShopBoxHeight + ShopGap);
        grid.AddComponent(new GridLayout { CellWidth = ShopBoxWidth, CellHeight = ShopBoxHeight, SpacingX = ShopGap, SpacingY = ShopGap, Columns = 5 });
        // Ten boxes fill two rows of five. The index is the item number throughout, and box 0 is
        // the odd one: a cross for a picture and no price.
        var boxes = new GameObject[10];
        var prices = new Text[boxes.Length];
        var names = new Text[boxes.Length];
        var pictures = new Image[boxes.Length];
        var marks = new GameObject[boxes.Length];
        var faces = new Image[boxes.Length];
        for (int i = 0; i < boxes.Length; i++)
        {
            // A for loop has one shared variable, so a handler capturing i itself would pass 10
            // from every box. The copy keeps each box's own number.
            int item = i;
            var box = Ui.Rect(scene, grid, $"Kutu{i}", 0, 0, ShopBoxWidth, ShopBoxHeight);
            faces[i] = box.AddComponent(new Image { color = UiPalette.SlateButton, CornerRadius = 12f });
            box.AddComponent(new Button()).onClick.Add(() => m.Kutu(item));
            var picture = Ui.Rect(scene, box, "Picture", 4, 4, ShopBoxWidth - 8, ShopBoxWidth - 8);
            pictures[i] = picture.AddComponent(new Image { color = i == 0 ? Color4.Clear : Color4.White, CornerRadius = 8f, raycastTarget = false });
            if (i == 0) pictures[i].Icon = UiIcon.Close;
            pictures[i].IconColor = UiPalette.Ink;
            // Category 0 only supplies the first texts; the names for the other categories travel
            // in ItemNames below. The price depends on the index alone, so box 3 costs the same in
            // each category.
            names[i] = Ui.Label(scene, box, "Name", scene.T(AksesuarKatalog.NameKey(0, i)), 2, ShopBoxWidth - 2, ShopBoxWidth - 4, 40, UiSize.Small, TextAlign.Center, UiPalette.Ink);
            prices[i] = Ui.Label(scene, box, "Price", i == 0 ? "" : scene.T("garage.price", AksesuarKatalog.Price(i)), 0, ShopBoxHeight - 28, ShopBoxWidth, 24, UiSize.Small, TextAlign.Center, UiPalette.Muted);
            // owned: a check badge on the picture's corner, besides the word under it
            var mark = Ui.Rect(scene, box, "OwnedMark", ShopBoxWidth - 30, 4, 26, 26);
            mark.AddComponent(new Image { color = UiPalette.Load, CornerRadius = 13f, Icon = UiIcon.Check, IconColor = UiPalette.Ink, raycastTarget = false });
            mark.SetActive(false);
            marks[i] = mark;
            boxes[i] = box;
        }
        // All the arrays share the box index. Models must follow the category numbers that the
        // bottom buttons pass to Parcalar: 0 exhausts, 1 bull bars, 2 visors. ItemNames is indexed
        // by category, then box, and holds an empty string where the category has no such item;
        // index 0 gets a name without asking IsItem.
        panel.AddComponent(new ShopBoxes
        {
            Kutular = boxes, Prices = prices, Faces = faces, Names = names, Pictures = pictures, OwnedMarks = marks, Header = header,
            Models = [m.Egzozlar, m.Korumalar, m.Guneslikler],
            Fitted = UiPalette.Ink, FittedFace = UiPalette.ChosenCard, PlainFace = UiPalette.SlateButton,
            Owned = scene.T("garage.owned"),
            PriceLabels = Enumerable.Range(0, boxes.Length).Select(i => i == 0 ? "" : scene.T("garage.price", AksesuarKatalog.Price(i))).ToArray(),
            CategoryNames = Enumerable.Range(0, AksesuarKatalog.CategoryCount).Select(c => scene.T(AksesuarKatalog.CategoryKey(c))).ToArray(),
            ItemNames = Enumerable.Range(0, AksesuarKatalog.CategoryCount)
                .Select(c => Enumerable.Range(0, boxes.Length).Select(i => i == 0 || AksesuarKatalog.IsItem(c, i) ? scene.T(AksesuarKatalog.NameKey(c, i)) : "").ToArray()).ToArray(),
        });
        panel.SetActive(false);
        scene.Ui.Panels.Add(panel, close);
        return (panel, icon, boxes);
    }
}
