using Marksman.Engine;

namespace Marksman.Game.Tests.Mission;

/// <summary>The four gun animations with short plain lengths, so tests can time the bolt and the reload.</summary>
internal static class GunRig
{
    public const float BoltLength = 0.6f, ReloadLength = 1f;

    public static Animation Animate(GameObject gun)
    {
        var anim = gun.GetComponent<Animation>() ?? gun.AddComponent<Animation>();
        anim.PlayAutomatically = false;
        anim.AddClip(new AnimationClip("Idle", 1f, WrapMode.Loop));
        anim.AddClip(new AnimationClip("Shoot", 0.2f));
        anim.AddClip(new AnimationClip("Bolt", BoltLength));
        anim.AddClip(new AnimationClip("Reload", ReloadLength));
        return anim;
    }
}
