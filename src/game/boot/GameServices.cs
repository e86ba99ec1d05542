using Curbside.Drive;
using Curbside.Platform;
using Curbside.Platform.Net;
using Curbside.Platform.Settings;
using Curbside.Promo;
using Curbside.Scenes;
using Curbside.State;
using Curbside.Town;

namespace Curbside.Boot;

/// <summary>
/// The game's services of a run, registered at launch after the run's settings (<see cref="SettingsFlow"/>): the
/// town's street life following the traffic setting, the drive's camera following the camera settings, the trucks' paint, the store's notice in the player's words,
/// and the promo panels' web client and store-link opener. The ad services and the embedded promo catalogue start
/// with the first scene that needs them.
/// </summary>
public static class GameServices
{
    public static void Register(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var run = engine.Service<RunSettings>();
        var life = new TownLifeSetting();
        engine.SetService(life);
        run.Follow((_, s) => life.Level = TownLifeNames.Of(s));
        var camera = new DriveCameraSettings();
        engine.SetService(camera);
        run.Follow((_, s) => camera.Take(s));

        engine.SetService(new TruckPaint());
        engine.SetService(new SaveNoticeText());
        // the window draws the store's "not being saved" notice in the player's language
        engine.SetService(new StandingNotice(() => SaveNoticeText.Of(engine)));
        engine.SetService(new PromoHttp(engine.Log.Write));
        engine.SetService(UrlOpener.ForDesktop(PromoProtocol.DefaultAppStoreHost, engine.Log.Write));
        engine.SetService(new PromoPanelKit.WatchedOpener());
    }
}
