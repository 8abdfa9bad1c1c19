namespace Marksman.Engine;

/// <summary>A named moment of a clip (a footstep, a case ejected); raised each time playback passes it.</summary>
public sealed record AnimationEvent(float Time, string Name, Action? Callback = null);
