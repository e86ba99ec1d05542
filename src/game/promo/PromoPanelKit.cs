using System.Numerics;
using System.Reflection;
using Curbside.Platform;
using Curbside.Platform.Net;

namespace Curbside.Promo;

/// <summary>
/// What the two promo panels share: their web client and store-link opener (engine services, one per run),
/// reading the catalogue reply, the name shortening, the icon texture and sprite, and placing a panel by its world position.
/// </summary>
internal static class PromoPanelKit
{
    /// <summary>The promo web client of this run; its failures go to the game log.</summary>
    public static PromoHttp Http(Engine engine) =>
        engine.Service<PromoHttp>();

    /// <summary>
    /// The catalogue a finished "getApps" request gave. The parser writes the failure line and one platform line per
    /// record itself; a reply that came but was no catalogue has its cause written after the failure line.
    /// </summary>
    public static PromoAppsResult ReadCatalogue(Task<FormReply> request, string url, PromoProtocol.myEnum platform, Action<string> log)
    {
        FormReply reply = request.IsCompletedSuccessfully ? request.Result : new FormReply("", null, url);
        PromoAppsResult result = PromoProtocol.ParseApps(reply.Text, platform, PromoProtocol.DefaultAppStoreHost, log);
        if (!result.Success && PromoProtocol.FailedFetchCause(reply) is { } cause)
            log(cause);
        return result;
    }

    /// <summary>The store-link opener of this run (tests set their own with a recording launcher).</summary>
    public static UrlOpener Opener(Engine engine)
    {
        var opener = engine.Service<UrlOpener>();
        var watched = engine.Service<WatchedOpener>();
        if (!ReferenceEquals(watched.Opener, opener))
        {
            // a link the desktop could not open says so on screen (the news may come from the opener's thread)
            watched.Opener = opener;
            opener.OpenFailed += _ => engine.Post(() => ScreenNotice.Of(engine).Show(engine.T("notice.store_link"), engine.Time.UnscaledTime));
        }
        return opener;
    }

    /// <summary>The opener whose failures are already told on screen.</summary>
    internal sealed class WatchedOpener
    {
        public UrlOpener? Opener;
    }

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

    /// <summary>Starts an icon download into a fresh 128×128 texture; <paramref name="panel"/>'s scene ending cancels it.</summary>
    public static (Task<ImageFetchResult> Fetch, PromoTexture Download, Texture2D Texture) FetchIcon(Component panel, string link)
    {
        var download = PromoTexture.CreateIcon();
        Texture2D texture = NewIconTexture(download);
        return (Http(panel.Engine).getImage(link, download, panel.Scene.Lifetime), download, texture);
    }

    /// <summary>
    /// Brings a row's texture up to date with its finished download, unless the panel's icons already hold
    /// <see cref="IconBudget.Limit"/> bytes: then the row keeps the placeholder.
    /// </summary>
    public static void TakeIcon(PromoTexture download, Texture2D texture, IconBudget budget, Action<string> log)
    {
        if (download.Version == 0 || budget.Admit(download.Pixels.Length, log))
            download.CopyTo(texture);
    }

    /// <summary>
    /// Icon memory one panel keeps. An icon is kept at most 128 × 128 (64 KiB), so the cap is reached only by a
    /// catalogue of a few hundred apps; every row past it keeps the shared placeholder, and one line says so.
    /// </summary>
    internal sealed class IconBudget
    {
        public const long Limit = 16L * 1024 * 1024;

        private long _used;
        private bool _told;

        public long Used => _used;

        /// <summary>True when <paramref name="bytes"/> more fit under the cap (they are then counted).</summary>
        public bool Admit(long bytes, Action<string> log)
        {
            if (_used + bytes <= Limit)
            {
                _used += bytes;
                return true;
            }
            if (!_told)
            {
                _told = true;
                log($"PromoPanel: this panel's icons hold {_used / (1024 * 1024)} MiB, its limit; later rows keep the placeholder");
            }
            return false;
        }
    }

    /// <summary>
    /// One row of a panel: a copy of the template made the last child of the content with the template's own
    /// scale, its "icon" showing the whole texture, its "appname" the display name, its "button" the press
    /// handler; then shown. Returns the row's name label.
    /// </summary>
    public static Text BuildRow(Component panel, GameObject template, RectTransform content, Texture2D texture, string name, int rank, Action press)
    {
        GameObject row = panel.Instantiate(template, template.Transform.Position, template.Transform.Rotation, content.GameObject);
        row.Transform.LocalScale = template.Transform.LocalScale;
        row.Name = "app" + rank.ToString(System.Globalization.CultureInfo.InvariantCulture);
        row.Find("icon")!.GetComponent<Image>()!.sprite = WholeSprite(texture);
        Text appText = row.Find("appname")!.GetComponent<Text>()!;
        appText.text = name;
        row.Find("button")!.GetComponent<Button>()!.onClick.Add(press);
        row.SetActive(true);
        return appText;
    }
}
