using System.Collections;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // field names as the loading scene knows them
/// <summary>The "Loading" scene's component: loads the scene named in <see cref="GameValue.s_CurrentSceneName"/>.</summary>
public sealed class Loading : Component
{
    public SceneLoadOperation? asyn;

    protected override void OnStart() => StartTask(Load());

    IEnumerator Load()
    {
        var name = GameValue.s_CurrentSceneName;
        asyn = World.Scenes.LoadSceneAsync(name, allowSceneActivation: true);
        if (asyn == null)
        {
            // Waiting on a scene that cannot come would leave the player on this screen for good.
            var menu = GameLogic.Instance.s_MenuScene;
            Log.Error($"Loading: the scene '{name}' cannot be loaded; going to '{menu}' instead.");
            if (name != menu) World.Scenes.LoadScene(menu);
            yield break;
        }
        yield return asyn;
    }
}
#pragma warning restore IDE1006
