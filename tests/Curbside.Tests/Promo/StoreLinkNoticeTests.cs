/*
 * Follows a link from the promo panel's opener to the notice on screen, inside a small game world
 * with one empty scene. The engine's UrlOpener is replaced by one whose launcher only returns a
 * fixed answer, so no desktop program starts.
 */
using Curbside.Platform;
using Curbside.Platform.Net;
using Curbside.Promo;
using Curbside.Tests.Fixtures;

namespace Curbside.Tests.Promo;

/// <summary>A store link the desktop cannot open says so on screen for a moment.</summary>
public sealed class StoreLinkNoticeTests
{
    [Theory]
    [InlineData("market://details?id=com.curbside.mailvan", false, "en", "Could not open the store page")]
    [InlineData("market://details?id=com.curbside.mailvan", false, "tr", "Mağaza sayfası açılamadı")]
    [InlineData("file:///etc/passwd", true, "en", "Could not open the store page")]
    [InlineData("market://details?id=com.curbside.mailvan", true, "en", null)]
    public void A_link_not_opened_shows_a_short_notice(string link, bool desktopOpens, string language, string? notice)
    {
        using var world = new GameWorld(realScenes: false);
        world.Register(0, "Empty", s => s.Create("Nothing"));
        world.Load(0);
        world.Engine.UseLanguage(language);
        world.Engine.SetService(new UrlOpener(log: world.Engine.Log.Write, launcher: (_, _) => desktopOpens));

        PromoPanelKit.Opener(world.Engine).openUrl(link);
        world.Frame();
        Assert.Equal(notice, ScreenNotice.Of(world.Engine).At(world.Engine.Time.UnscaledTime));

        // The extra 0.1 s puts the check clearly after the end of the showing time, not on its
        // edge.
        world.Engine.RunSeconds(ScreenNotice.ShowSeconds + 0.1);
        Assert.Null(ScreenNotice.Of(world.Engine).At(world.Engine.Time.UnscaledTime));
    }
}
