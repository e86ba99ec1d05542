using Curbside.Platform;

namespace Curbside.Scenes;

/// <summary>The game's scenes by build index. One line per scene.</summary>
public static class GameScenes
{
    public static void Register(Engine engine)
    {
        engine.Scenes.Register(0, "MainMenu", GarageScene.Build);
        engine.Scenes.Register(1, "Loading", LoadingScene.Build);
        engine.Scenes.Register(2, "City", CityScene.Build);
    }
}
