/*
 * Builds the shop on its own TestGame, which it also disposes. Most helpers take a path relative
 * to the shop's display and read or click what is there; a missing node gives null from Award and
 * 0 from Bindings, but Click throws.
 */
using Marksman.Engine;
using Marksman.Game.Tests.Core;

namespace Marksman.Game.Tests.Shop;

/// <summary>The menu's shop zone in a test world, with tips, fake videos and a settable wall clock.</summary>
internal sealed class ShopTestGame : IDisposable
{
    public TestGame Game { get; }
    public ShopManager Shop { get; }
    public FakeVideos Videos { get; } = new();
    public DateTime Now = new(2026, 12, 23, 10, 0, 0, DateTimeKind.Local);
    public World World => Game.World;
    public Player Player => Player.CurrentUser;

    public ShopTestGame(KeyValueStore? store = null, DateTime? now = null)
    {
        // Set before the shop is built, so a simulated restart sees the right time from its first
        // frame.
        if (now != null) Now = now.Value;
        Game = new TestGame(store);
        Game.Platform.RewardedVideos = Videos;
        // The delegate reads the field at each call, so a test can assign Now later and the
        // running game sees the change.
        Game.Platform.Now = () => Now;
        // Read only for the effect of the getter, so the current player is there before the shop
        // is built.
        _ = Player.CurrentUser;
        var canvas = MenuUi.Canvas(World, "Canvas", 0);
        MenuPanels.Tips(canvas);
        Shop = ShopZone.Build(canvas);
        Game.Step(2);
    }

    public RectTransform Display => Shop.theDisplay!;

    public bool Active(string path) => ShopNodes.IsActive(Display, path);

    public string? Text(string path) => ShopNodes.Text(Display, path);

    public string? Award(string path) => Shop.AwardPanel!.Find(path)?.GameObject.GetComponent<UiText>()?.Text;

    public void Show(int id) => Shop.SetMessage(Shop.Items.First(i => i.Id == id));

    /// <summary>Clicks a button of the detail panel as the player would.</summary>
    public void Click(string path)
    {
        var button = Display.Find(path)?.GameObject.GetComponent<UiButton>() ?? throw new InvalidOperationException("No button " + path);
        button.OnClick.Invoke();
        Game.Step();
    }

    public int Bindings(string path) => Display.Find(path)?.GameObject.GetComponent<UiButton>()?.OnClick.Count ?? 0;

    public List<string> Tips() => World.FindObjectsOfType<TipsView>().Select(t => t.tipsLable!.Text).ToList();

    public void Dispose() => Game.Dispose();
}
