using Marksman.Engine;

namespace Marksman.Game;

/// <summary>A red flash over the view when the player is hit; put it on the player's view so the hit zone's message reaches it.</summary>
public sealed class HUDDamageFlash : Component
{
    public UiImage? flash;
    public float maxAlpha = 0.5f;
    public float fadeSeconds = 0.6f;

    float alpha;

    public void OnMessage_HUDDamageFlash(vp_DamageInfo info)
    {
        alpha = maxAlpha;
        if (flash != null)
        {
            flash.GameObject.SetActive(true);
            flash.Alpha = alpha;
        }
    }

    protected override void OnUpdate()
    {
        if (alpha <= 0 || flash == null) return;
        // Real time: the flash fades even in slow motion or under the pause panel.
        alpha = MathF.Max(0, alpha - maxAlpha * World.Time.UnscaledDeltaTime / fadeSeconds);
        flash.Alpha = alpha;
        if (alpha <= 0) flash.GameObject.SetActive(false);
    }
}
