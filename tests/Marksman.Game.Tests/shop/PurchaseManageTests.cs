/*
 * Drives the purchase gateway against a desktop store that answers through its own dialog.
 * StartStore takes the game past the gateway's start-up; after that BuyProduct opens a purchase,
 * and the answer comes in a later frame, either from the preset Answer or from a click on a dialog
 * button. StoreTestGame collects the results in Successes and Failures. The _purchaseInProgress
 * flag admits one purchase at a time, so the tests check that each outcome clears it. The last
 * test uses a plain TestGame to cover installing the services across scene loads.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Marksman.Engine;

namespace Marksman.Game.Tests.Shop;

/// <summary>The store gateway's states over the desktop store.</summary>
public class PurchaseManageTests
{
    [Fact]
    public void A_purchase_in_the_first_two_seconds_is_refused_as_not_initialised()
    {
        // With the store set to succeed, a request that slipped through would show up in
        // Successes.
        using var t = new StoreTestGame(s => s.Answer = StoreAnswer.Succeed);
        using var log = Log.Capture();
        t.World.RunFor(1.9f);

        t.Gateway.BuyProduct("com.medikit.add");

        Assert.Contains("Purchasing is not initialized", log.Lines(LogLevel.Error));
        Assert.False(t.Gateway._purchaseInProgress);
        // Runs well past the start-up delay to show that the refused request was dropped and not
        // kept for later.
        t.World.RunFor(5);
        Assert.Empty(t.Successes);
    }

    [Fact]
    public void The_gateway_registers_the_thirteen_products_in_order_with_the_store()
    {
        using var t = new StoreTestGame();
        // Capture begins before StartStore because the expected line is written during start-up.
        // It is matched as a whole line, leading space included.
        using var log = Log.Capture();
        t.StartStore();

        Assert.Contains(" Initialize 13", log.Lines(LogLevel.Debug));
        // Compares element by element, so the order of registration counts as well as the ids.
        Assert.Equal(PurchaseManage.ProductIds, t.Store.Products.Select(p => p.Id));
        Assert.All(t.Store.Products, p => Assert.Equal(StoreProductType.Consumable, p.Type));
        Assert.Same(t.Store, t.Gateway._iStoreController);
    }

    [Fact]
    public void Only_one_purchase_runs_at_a_time_and_its_answer_frees_the_next()
    {
        using var t = new StoreTestGame();
        t.StartStore();
        using var log = Log.Capture();

        t.Gateway.BuyProduct("com.gun.98k");
        t.Gateway.BuyProduct("com.time.add");

        Assert.Contains("Please wait, purchase in progress", log.Lines(LogLevel.Info));
        // The refused request still overwrites ProductID, while the store keeps the first purchase
        // open. ProductID therefore names the last request, not the running purchase.
        Assert.Equal("com.time.add", t.Gateway.ProductID);
        Assert.Equal("com.gun.98k", t.Store.OpenPurchase?.Id);

        t.Step();
        Assert.True(t.World.Ui.Click(t.Store.Dialog.BuyButton!.GameObject));
        t.Step(2);
        // The success carries the product the store sold, although ProductID already names the
        // other one.
        Assert.Equal(["com.gun.98k"], t.Successes);
        Assert.False(t.Gateway._purchaseInProgress);

        t.Gateway.BuyProduct("com.time.add");
        Assert.Equal("com.time.add", t.Store.OpenPurchase?.Id);
    }

    [Theory]
    [InlineData(StoreAnswer.Succeed, true)]
    [InlineData(StoreAnswer.Cancel, false)]
    [InlineData(StoreAnswer.Fail, false)]
    public void Each_store_answer_raises_its_event_and_leaves_the_gateway_free(StoreAnswer answer, bool succeeds)
    {
        using var t = new StoreTestGame(s => s.Answer = answer);
        t.StartStore();

        t.Gateway.BuyProduct("com.medikit.add");
        // Even with a preset answer the purchase stays open when BuyProduct returns; the answer is
        // only given in the frames that follow.
        Assert.True(t.Gateway._purchaseInProgress);
        Assert.True(t.Store.Dialog.IsOpen);
        t.Step(2);

        Assert.Equal(succeeds ? ["com.medikit.add"] : [], t.Successes);
        Assert.Equal(succeeds ? [] : ["com.medikit.add"], t.Failures);
        Assert.False(t.Gateway._purchaseInProgress);
        Assert.False(t.Store.Dialog.IsOpen);
    }

    [Fact]
    public void Cancel_in_the_dialog_fails_the_purchase()
    {
        using var t = new StoreTestGame();
        t.StartStore();
        t.Gateway.BuyProduct("com.no.ads");
        t.Step();

        Assert.True(t.World.Ui.Click(t.Store.Dialog.CancelButton!.GameObject));
        t.Step();

        Assert.Equal(["com.no.ads"], t.Failures);
        Assert.Empty(t.Successes);
    }

    [Theory]
    [InlineData("com.gun.awm", "No product has id com.gun.awm", LogLevel.Error)]
    [InlineData("", "productID Is Null", LogLevel.Info)]
    public void A_request_for_no_known_product_is_refused_by_id(string id, string line, LogLevel level)
    {
        using var t = new StoreTestGame(s => s.Answer = StoreAnswer.Succeed);
        t.StartStore();
        using var log = Log.Capture();

        t.Gateway.BuyProduct(id);

        Assert.Contains(line, log.Lines(level));
        // A flag left set here would have the next valid request turned away as in progress, and a
        // null OpenPurchase shows that the store was never asked.
        Assert.False(t.Gateway._purchaseInProgress);
        Assert.Null(t.Store.OpenPurchase);
    }

    [Fact]
    public void A_store_that_cannot_start_logs_why_and_refuses_every_purchase()
    {
        using var t = new StoreTestGame(s => s.Available = false);
        using var log = Log.Capture();
        t.StartStore();
        t.Gateway.BuyProduct("com.medikit.add");

        // The filter drops other debug output, so these must be the only lines starting with
        // "Billing", in this order.
        Assert.Equal(["Billing failed to initialize!", "Billing disabled!"],
            log.Lines(LogLevel.Debug).Where(l => l.StartsWith("Billing", StringComparison.Ordinal)));
        Assert.Contains("Purchasing is not initialized", log.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_completed_purchase_carries_a_receipt_signed_with_the_stores_key()
    {
        using var t = new StoreTestGame(s => s.Answer = StoreAnswer.Succeed);
        t.StartStore();
        t.Gateway.BuyProduct("com.gun.t5000");
        t.Step(2);

        var receipt = Assert.Single(t.Store.History);
        using (var json = JsonDocument.Parse(receipt.ReceiptJson))
        {
            Assert.Equal("com.gun.t5000", json.RootElement.GetProperty("productId").GetString());
            Assert.Equal(t.Game.Platform.Settings.AndroidPackageId, json.RootElement.GetProperty("packageName").GetString());
            // The order id in the signed text must match the receipt's own TransactionId, which
            // ties the two together.
            Assert.Equal(receipt.TransactionId, json.RootElement.GetProperty("orderId").GetString());
        }
        // Checked the way the backend checks it: RSA, SHA-1, PKCS#1 v1.5 under the published key.
        using var key = RSA.Create();
        key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(t.Store.PublicKeyBase64), out _);
        // The signature covers the exact UTF-8 bytes of ReceiptJson, so parsing and writing the
        // JSON again could break it even with equal content.
        var data = Encoding.UTF8.GetBytes(receipt.ReceiptJson);
        var signature = Convert.FromBase64String(receipt.Signature);
        Assert.True(key.VerifyData(data, signature, HashAlgorithmName.SHA1, RSASignaturePadding.Pkcs1));
        // Flips the lowest bit of the second-last byte. The length stays the same, so the check
        // below fails on content alone.
        data[^2] ^= 1;
        Assert.False(key.VerifyData(data, signature, HashAlgorithmName.SHA1, RSASignaturePadding.Pkcs1));
    }

    [Fact]
    public void The_store_waits_for_the_network_before_it_starts()
    {
        using var t = new StoreTestGame(s => s.Answer = StoreAnswer.Succeed);
        var network = new NetworkReachability { Offline = true };
        t.Game.Platform.Network = network;
        t.StartStore();
        // Far beyond the start-up delay, so only the missing network can still be holding the
        // store back.
        t.World.RunFor(10);
        Assert.Null(t.Gateway._iStoreController);

        network.Offline = false;
        // The wait is already under way, so one frame after the network returns is enough to get
        // the controller.
        t.Step();
        Assert.NotNull(t.Gateway._iStoreController);
    }

    [Fact]
    public void The_economy_services_are_installed_once_and_survive_scene_loads()
    {
        using var game = new Core.TestGame();
        EconomyServices.Install(game.World);
        game.Step();
        var gateway = PurchaseManage.instance;
        var ads = AdIronSourcesManager.instance;

        game.World.Scenes.LoadScene("Menu");
        game.Step();
        // The second install, after a scene load, must find the services in place and add nothing.
        EconomyServices.Install(game.World);
        game.Step();

        Assert.NotNull(gateway);
        Assert.NotNull(ads);
        Assert.Same(gateway, PurchaseManage.instance);
        Assert.Same(ads, AdIronSourcesManager.instance);
        // A static reference can outlast its object, so being the same instance does not yet prove
        // that the services are alive.
        Assert.False(gateway.IsDestroyed || ads.IsDestroyed);
        Assert.Single(game.World.FindObjectsOfType<PurchaseManage>());
    }
}
