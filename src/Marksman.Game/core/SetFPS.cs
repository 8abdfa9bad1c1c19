using Marksman.Engine;

namespace Marksman.Game;

/// <summary>Sets the app's frame-rate target at start: −1 hands the choice to the platform.</summary>
public sealed class SetFPS : Component
{
    public const int PlatformDefault = -1;

    protected override void OnCreate() => World.Time.TargetFrameRate = PlatformDefault;
}
