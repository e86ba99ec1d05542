namespace Curbside.Platform;

/// <summary>
/// The interface's colours, by what they mean. Every panel, button, label and HUD element takes its colour
/// from here, so the garage, the city and the promo panels stay one look.
/// </summary>
public static class UiPalette
{
    // surfaces
    /// <summary>A panel's ground: dark slate, opaque enough that nothing behind it can be read.</summary>
    public static readonly Color4 Slate = Color4.Hex(0x26323A, 0.95f);
    /// <summary>A panel that covers the view beneath it: slate at 95 %.</summary>
    public static readonly Color4 SlateDense = Color4.Hex(0x26323A, 0.95f);
    /// <summary>Slate without transparency: gauge holes, check boxes, the minimap's frame.</summary>
    public static readonly Color4 SlateSolid = Color4.Hex(0x26323A);
    /// <summary>A row or card inside a panel.</summary>
    public static readonly Color4 Card = Color4.Hex(0x34434D, 0.95f);
    /// <summary>The dim over the screen behind a modal panel (the pause menu, settings, offers).</summary>
    public static readonly Color4 Dim = new(0f, 0f, 0f, 0.45f);
    /// <summary>The dim behind the promo panels: the same as behind every modal panel.</summary>
    public static readonly Color4 Backdrop = Dim;

    /// <summary>
    /// The game's own safety orange, written out only here: the primary buttons (<see cref="Accent"/>), the trucks'
    /// orange fittings, the turntable's rim and the cones, the city's flag and station signs, the game's icon.
    /// </summary>
    public static readonly Color4 BrandOrange = Color4.Hex(0xFF7A1A);

    // buttons
    /// <summary>Primary actions: the brand orange.</summary>
    public static readonly Color4 Accent = BrandOrange;
    /// <summary>Secondary actions.</summary>
    public static readonly Color4 SlateButton = Color4.Hex(0x3A4A55);
    /// <summary>The driving controls' secondary buttons, a little see-through over the road.</summary>
    public static readonly Color4 ControlSlate = Color4.Hex(0x3A4A55, 0.9f);
    /// <summary>
    /// The chosen one of a set of cards (the item on the truck in the shop): a lighter face in an ink frame, so it
    /// reads apart from the focus ring, which is orange, outside the control and glowing.
    /// </summary>
    public static readonly Color4 ChosenCard = Color4.Hex(0x5A7080);
    /// <summary>Destructive or locked.</summary>
    public static readonly Color4 MutedRed = Color4.Hex(0xA8483E);

    // text and icons
    /// <summary>Text and icons on slate.</summary>
    public static readonly Color4 Ink = Color4.Hex(0xF4F4F0);
    /// <summary>Small print beside a control (key hints).</summary>
    public static readonly Color4 InkFaint = Color4.Hex(0xF4F4F0, 0.75f);
    /// <summary>Captions and secondary text.</summary>
    public static readonly Color4 Muted = Color4.Hex(0xB8C4CC);
    /// <summary>Money earned in the promo panels.</summary>
    public static readonly Color4 Gold = Color4.Hex(0xFFC94A);
    /// <summary>The coin beside the money.</summary>
    public static readonly Color4 Coin = Color4.Hex(0xF2C230);
    /// <summary>The coin beside the garage's money, a shade brighter under the workshop's lamps.</summary>
    public static readonly Color4 CoinShowroom = Color4.Hex(0xF6C915);

    // HUD
    // The colours that tell things apart on the drive's screen are chosen to stay apart for protanopia, deuteranopia
    // and tritanopia as well as for normal colour vision (a test checks each pair); shapes and signs carry every meaning too.
    /// <summary>The income label beside the money ("+"): sky blue, apart from the bill's orange for every eye.</summary>
    public static readonly Color4 Income = Color4.Hex(0x6CC8FF);
    /// <summary>The expense label beside the money ("−").</summary>
    public static readonly Color4 Expense = Color4.Hex(0xFF9A5A);
    public static readonly Color4 Fuel = Color4.Hex(0xFFB020);
    /// <summary>The load gauge (and what is owned in the shop): blue beside the fuel gauge's amber.</summary>
    public static readonly Color4 Load = Color4.Hex(0x3D9BFF);
    /// <summary>The route: the line, the chosen destination's flag, the flag icon. Magenta, which no eye takes for the map's grass.</summary>
    public static readonly Color4 Route = Color4.Hex(0xD23CE6);
    /// <summary>A destination not chosen, on the minimap.</summary>
    public static readonly Color4 RouteIdle = Color4.Hex(0x9AA3AD);
    /// <summary>The minimap's ground.</summary>
    public static readonly Color4 MapGround = Color4.Hex(0x6DAA4F);
    /// <summary>The roads as the minimap shows them (the streets' asphalt seen from above).</summary>
    public static readonly Color4 MapRoad = Color4.Hex(0x3B3F44);
    /// <summary>A bin's dot on the minimap, in a dark ring.</summary>
    public static readonly Color4 BinMarker = Color4.Hex(0xF2F2E6);
    /// <summary>The nearest bin's dot on the minimap: larger, in the bins' colour ringed dark, with this centre (blue, not the truck arrow's orange).</summary>
    public static readonly Color4 BinNearest = Color4.Hex(0x3D9BFF);
    /// <summary>A bin's marker in the view, and the nearest bin's, brighter (and larger, bobbing).</summary>
    public static readonly Color4 BinView = Color4.Hex(0x3E9E58), BinViewNearest = Color4.Hex(0x8CF5A6);

    // the loading screen's picture
    public static readonly Color4 Night = Color4.Hex(0x1B2530);
    public static readonly Color4 Dusk = Color4.Hex(0x2F4152);
    public static readonly Color4 Asphalt = Color4.Hex(0x3B3F44);
    public static readonly Color4 Chrome = Color4.Hex(0x9AA3AD);
    public static readonly Color4 Glass = Color4.Hex(0x9CC7E8);
    public static readonly Color4 Tyre = Color4.Hex(0x1E1E1E);
}

/// <summary>The interface's sizes on the 1280×720 reference canvas.</summary>
public static class UiSize
{
    /// <summary>Safe margin from the canvas edges.</summary>
    public const float Margin = 24f;
    /// <summary>Padding inside a panel.</summary>
    public const float Padding = 16f;
    /// <summary>Corner radius of panels and buttons.</summary>
    public const float Radius = 12f;
    /// <summary>The smallest side of anything pressed: a touch target.</summary>
    public const float Touch = 64f;

    // type sizes
    public const float Small = 18f;
    public const float Label = 24f;
    public const float Value = 32f;
    public const float Title = 48f;
}
