using System.Numerics;
using System.Reflection;
using Curbside.Platform;
using Curbside.Platform.Net;

namespace Curbside.Promo;

/// <summary>
/// What the two promo panels share: their web client and store-link opener (engine services, one per run),
/// the name shortening, the icon texture and sprite, and placing a panel by its world position.
/// </summary>
internal static class PromoPanelKit
{
    /// <summary>The promo web client of this run; its failures go to the game log.</summary>
    public static PromoHttp Http(Engine engine) =>
        engine.GetOrAddService(() => new PromoHttp(engine.Log.Write));

    /// <summary>The store-link opener of this run (tests set their own with a recording launcher).</summary>
    public static UrlOpener Opener(Engine engine) =>
        engine.GetOrAddService(() => UrlOpener.ForDesktop(PromoProtocol.DefaultAppStoreHost, engine.Log.Write));

    /// <summary>
    /// A name cut to <paramref name="limit"/> UTF-16 code units: longer names keep their first
    /// <paramref name="limit"/> units, lose one trailing space, and get a point.
    /// </summary>
    public static string Shorten(string text, int limit)
    {
        if (text.Length <= limit)
            return text;
        string cut = text.Substring(0, limit);
        if (cut[^1] == ' ')
            cut = cut.Substring(0, limit - 1);
        return cut + ".";
    }

    /// <summary>The engine texture a fresh icon download starts from: 128 × 128, the icon placeholder.</summary>
    public static Texture2D NewIconTexture(PromoTexture download) => download.ToTexture2D("promo icon");

    /// <summary>A sprite showing the whole texture, pivot in the centre, 100 texture pixels per unit.</summary>
    public static Sprite WholeSprite(Texture2D texture) =>
        new(texture, new Vector4(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100f);

    /// <summary>
    /// World position of a panel. Interface elements live on the canvas, so theirs is the canvas position
    /// (in reference pixels) of their rectangle's pivot point; other objects use their transform.
    /// </summary>
    public static Vector3 GetPosition(GameObject obj)
    {
        if (obj.GetComponent<RectTransform>() is { } rt)
        {
            Vector4 r = rt.CanvasRect;
            return new Vector3(r.X + rt.Pivot.X * r.Z, r.Y + rt.Pivot.Y * r.W, obj.Transform.Position.Z);
        }
        return obj.Transform.Position;
    }

    /// <summary>Moves a panel so that <see cref="GetPosition"/> gives <paramref name="position"/>.</summary>
    public static void SetPosition(GameObject obj, Vector3 position)
    {
        if (obj.GetComponent<RectTransform>() is { } rt)
        {
            Vector3 now = GetPosition(obj);
            rt.X += position.X - now.X;
            rt.Y += position.Y - now.Y;
            return;
        }
        obj.Transform.Position = position;
    }

    /// <summary>
    /// A row copied from the template must own its press handlers: a copy that still shares the template's
    /// handler lists would run every row's handler on any row's press. Gives the copy lists of its own
    /// (holding what the template's held) when the copy came out sharing them.
    /// </summary>
    public static void OwnHandlers(Button copy, Button template)
    {
        if (ReferenceEquals(copy, template))
            return;
        foreach (FieldInfo field in ButtonHandlerFields)
        {
            var mine = (List<Action>)field.GetValue(copy)!;
            var theirs = (List<Action>)field.GetValue(template)!;
            if (ReferenceEquals(mine, theirs))
                field.SetValue(copy, new List<Action>(theirs));
        }
    }

    private static readonly FieldInfo[] ButtonHandlerFields = typeof(Button)
        .GetFields(BindingFlags.Instance | BindingFlags.Public)
        .Where(f => f.FieldType == typeof(List<Action>))
        .ToArray();
}
