using System.Globalization;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the scenes know them
/// <summary>The ammunition label, "magazine  / reserve", with a "No bullet" tip when the reserve is empty.</summary>
public sealed class BulletText : Component
{
    public GunHanddle? gunHandle;
    public UiText? bulletText;
    public int idex;

    /// <summary>"magazine  / reserve"; the starter gun, which never runs dry, shows an endless reserve.</summary>
    public static string AmmoText(Gun gun) =>
        gun.InfinityAmmo ? string.Format(CultureInfo.InvariantCulture, "{0}  / \u221e", gun.Clip)
                         : string.Format(CultureInfo.InvariantCulture, "{0}  / {1}", gun.Clip, gun.AmmoPack);

    protected override void OnStart()
    {
        gunHandle ??= World.FindObjectOfType<GunHanddle>();
        bulletText ??= GetComponent<UiText>();
    }

    protected override void OnUpdate()
    {
        var gun = gunHandle?.CurrentGun;
        if (gun == null) return;
        if (bulletText != null) bulletText.Text = AmmoText(gun);
        if (gun.AmmoPack == 0 && GameValue.staus == GameStatu.InGame && idex == 0)
        {
            MissionTips.Show(World, "No bullet", 1f);
            idex = 1;
            Invoke(() => idex = 0, 5f);
        }
    }
}
#pragma warning restore IDE1006
