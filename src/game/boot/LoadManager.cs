using System.Collections;
using Curbside.Platform;

namespace Curbside.Boot;

/// <summary>The loading screen's one component: brings up the city in the background and gives way to it.</summary>
public sealed class LoadManager : Component
{
    public override void Start() => StartRoutine(loadrutin());

    public IEnumerator loadrutin()
    {
        var loadlevel = Scenes.LoadSceneAsync(2);
        while (loadlevel.progress < 1f)
        {
            yield return WaitEndOfFrame.Instance;
        }
    }
}
