using Curbside.Garage;
using Curbside.Platform;

namespace Curbside.Scenes;

/// <summary>The rows the menus' panels are made of: a slider with its caption and value, a row that switches something on and off.</summary>
public static class PanelRows
{
    /// <summary>A caption, a draggable slider and a value label at the right.</summary>
    public static (Slider Slider, Text Value) LabelledSlider(Scene scene, GameObject panel, string name, string caption, float y, float width = 452)
    {
        Ui.Label(scene, panel, name + "Caption", caption, 24, y, width - 132, 32, 24, TextAlign.Left, UiPalette.Muted);
        var value = Ui.Label(scene, panel, name + "Value", "", 24 + width - 120, y, 120, 32, 24, TextAlign.Right, UiPalette.Ink);
        return (Slider(scene, panel, name, 24, y + 36, width, 64, 0f, 1f), value);
    }

    /// <summary>A slider from <paramref name="min"/> to <paramref name="max"/> that the pointer drags.</summary>
    public static Slider Slider(Scene scene, GameObject parent, string name, float x, float y, float w, float h, float min, float max)
    {
        var o = Ui.Rect(scene, parent, name, x, y, w, h);
        var slider = o.AddComponent(new Slider { minValue = min, maxValue = max });
        var handle = o.AddComponent(new Button());
        o.AddComponent(new SliderDrag { Slider = slider, Handle = handle, Rect = o.GetComponent<RectTransform>()! });
        return slider;
    }

    /// <summary>A row that switches something on and off: a check box and a label, the whole row one button.</summary>
    public static Image CheckRow(Scene scene, GameObject panel, string name, string label, float x, float y, Action toggle, float w = 452)
    {
        var row = Ui.Rect(scene, panel, name, x, y, w, 72);
        row.AddComponent(new Image { color = UiPalette.SlateButton, CornerRadius = UiSize.Radius });
        row.AddComponent(new Button()).onClick.Add(toggle);
        var box = Ui.Rect(scene, row, "Box", 16, 12, 48, 48);
        var check = box.AddComponent(new Image { color = UiPalette.SlateSolid, CornerRadius = 8f, IconColor = UiPalette.Accent, raycastTarget = false });
        Ui.Label(scene, row, "Label", label, 80, 0, w - 96, 72, 24, TextAlign.Left, UiPalette.Ink);
        return check;
    }
}
