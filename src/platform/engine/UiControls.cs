using System.Numerics;

namespace Curbside.Platform;

/// <summary>
/// A pressable control. A click is a pointer press and release on it; pointer down and up and
/// enter and exit are reported too.
/// </summary>
public sealed class Button : Component
{
    public bool interactable = true;
    public readonly List<Action> onClick = new();
    public readonly List<Action> onPointerDown = new();
    public readonly List<Action> onPointerUp = new();
    public readonly List<Action> onPointerEnter = new();
    public readonly List<Action> onPointerExit = new();

    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }

    /// <summary>Keyboard or gamepad shortcut that presses it while it is shown.</summary>
    public Key Shortcut = Key.None;

    /// <summary>The named action (its keys and pad buttons in the input's action table) that presses it while it is shown.</summary>
    public InputAction Action = InputAction.None;

    /// <summary>Whether keys and the pad can focus it (false for an area that only watches the pointer, such as a view behind the interface).</summary>
    public bool Focusable = true;

    public Button OnClick(Action a) { onClick.Add(a); return this; }
    public Button OnDown(Action a) { onPointerDown.Add(a); return this; }
    public Button OnUp(Action a) { onPointerUp.Add(a); return this; }

    /// <summary>A whole click: pointer down, up, then the click handlers.</summary>
    public void Press()
    {
        if (!interactable || !IsActiveAndEnabled) return;
        PointerDown();
        PointerUp(click: true);
    }

    public void PointerDown()
    {
        IsPressed = true;
        Run(onPointerDown, "pointer down");
    }

    public void PointerUp(bool click)
    {
        bool was = IsPressed;
        IsPressed = false;
        Run(onPointerUp, "pointer up");
        if (click && was && interactable) Run(onClick, "click");
    }

    internal void Enter() { IsHovered = true; Run(onPointerEnter, "pointer enter"); }
    internal void Exit() { IsHovered = false; Run(onPointerExit, "pointer exit"); }

    private void Run(List<Action> handlers, string what)
    {
        for (int i = 0; i < handlers.Count; i++)
        {
            var h = handlers[i];
            Engine.Guard(this, what, h);
        }
    }
}

public sealed class Slider : Component
{
    public float minValue;
    public float maxValue = 1f;
    private float _value;
    public readonly List<Action<float>> onValueChanged = new();

    public float value
    {
        get => _value;
        set
        {
            var v = MathX.Clamp(value, minValue, maxValue);
            if (v == _value) return;
            _value = v;
            for (int i = 0; i < onValueChanged.Count; i++)
            {
                if (GameObject == null) onValueChanged[i](v); // not on an object yet: nothing to report a fault to
                else Engine.Guard(this, "value changed", onValueChanged[i], v);
            }
        }
    }

    /// <summary>The knob's radius for a slider this tall; the track is inset by it at both ends so the knob stays inside.</summary>
    public static float KnobRadius(float height) => height * 0.42f;

    /// <summary>
    /// Where along the inset track (0..1) a pointer at <paramref name="pointerX"/> falls on a slider whose
    /// rectangle starts at <paramref name="x"/>, so the knob stays under the pointer.
    /// </summary>
    public static float FractionAt(float pointerX, float x, float width, float height)
    {
        float inset = MathF.Min(KnobRadius(height), width / 2f);
        float run = width - 2f * inset;
        if (run <= 0f) return pointerX < x + width / 2f ? 0f : 1f;
        return MathX.Clamp01((pointerX - x - inset) / run);
    }
}
