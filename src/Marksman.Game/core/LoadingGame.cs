using System.Collections;
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // field names as the menu scene knows them
/// <summary>
/// The menu's loading overlay: loads a mission scene in the background with activation held,
/// moves the marker with the progress, and keeps the overlay up for at least 7.5 seconds (5 to
/// reach the end of the bar, 2.5 more) before the mission replaces the menu.
/// </summary>
public sealed class LoadingGame : Component
{
    public const float MinimumSeconds = 5f;
    public const float HoldSeconds = 2.5f;
    /// <summary>Real seconds the overlay stays up to say a scene cannot be loaded.</summary>
    public const float RefusalSeconds = 3f;

    /// <summary>The marker that moves along the bar.</summary>
    public UiImage? _image_SliderContent;
    public SceneLoadOperation? async;
    public float _bulletPositionY;
    public float _bulletWidth = 666;
    public float time;

    /// <summary>Optional status line; it says so when the scene cannot be loaded.</summary>
    public UiText? statusText;
    public string refusedKey = "MissionNotReady";

    CancellationTokenSource? rehearsal;

    // The second ad network's banner shows while the overlay is up.
    protected override void OnEnable() => AdIronSourcesManager.instance?.ShowBanner();
    protected override void OnDisable()
    {
        AdIronSourcesManager.instance?.HideBanner();
        StopRehearsal();
    }

    /// <summary>
    /// While the overlay shows, the game's code is compiled ahead and the mission rehearsed unseen
    /// (as the platform says), so its first frames do not stop to compile.
    /// </summary>
    void WarmUp(string sceneName)
    {
        var platform = GamePlatform.Of(World);
        if (platform.CompileAhead is { } code) CodePreparation.StartOnce(code);
        int map = Array.IndexOf(MissionScenes.Names, sceneName) + 1;
        if (!platform.RehearsesMissions || map < 1) return;
        rehearsal = new CancellationTokenSource();
        MissionRehearsal.StartOnce(map, Math.Max(1, GameValue.level), rehearsal.Token);
    }

    void StopRehearsal()
    {
        rehearsal?.Cancel();
        rehearsal?.Dispose();
        rehearsal = null;
    }

    public IEnumerator LoadScene(string sceneName)
    {
        time = World.Time.RealTimeF;
        GC.Collect();
        async = World.Scenes.LoadSceneAsync(sceneName, allowSceneActivation: false);
        if (_image_SliderContent != null)
        {
            var marker = _image_SliderContent.RectTransform;
            _bulletPositionY = marker.AnchoredPosition.Y;
            _bulletWidth = marker.Size.X;
        }
        SetBulletPosition(0);
        if (async != null) WarmUp(sceneName);

        if (async == null)
        {
            // The scene manager has logged the refusal; the menu stays usable. A scene that exists
            // but whose data is damaged is refused with the data's own message.
            string? reason = World.Scenes.IsRegistered(sceneName) ? World.Scenes.RefusalOf(sceneName) : null;
            if (statusText != null) statusText.Text = reason ?? Localization.Get(refusedKey);
            yield return new WaitRealSeconds(RefusalSeconds);
            GameObject.SetActive(false);
            yield break;
        }

        while (async.Progress < 0.9f)
        {
            yield return WaitEndOfFrame.Instance;
            // A load replaced by another one never finishes; that other load takes over.
            if (async.IsCancelled) { StopRehearsal(); yield break; }
            SetBulletPosition(async.Progress);
        }

        float elapsed = World.Time.RealTimeF - time;
        if (elapsed < MinimumSeconds) yield return new WaitSeconds(MinimumSeconds - elapsed);
        SetBulletPosition(1);

        yield return new WaitSeconds(HoldSeconds);
        // The mission's own build needs the cores now.
        StopRehearsal();
        async.AllowSceneActivation = true;
    }

    public void SetBulletPosition(float asyncValue)
    {
        if (_image_SliderContent == null) return;
        var marker = _image_SliderContent.RectTransform;
        marker.AnchoredPosition = new Vector2(_bulletWidth * asyncValue, _bulletPositionY);
        marker.LocalPosition = marker.LocalPosition with { Z = 0 };
    }
}
#pragma warning restore IDE1006
