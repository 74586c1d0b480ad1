using Wreckfield.Tests;
using Microsoft.Data.Sqlite;
using Wreckfield.Game.Progress;
using Wreckfield.Platform.Store;

namespace Wreckfield.Game.Tests.Progress;

/// <summary>Purchases against a real save whose disk refuses the purchase's second write, as a crash between them would.</summary>
[Collection("engine")]
public sealed class PurchaseDurabilityTests
{
    public static TheoryData<string, string, string> Purchases => new()
    {
        // what is bought, the screen it is sold on, the buttons pressed there, the key whose write the disk refuses
        { "engine step", "UpgradeEngine", "_EngineLevel" },
        { "vehicle", "GarageButton NextVehicle BuyVehicle", "Currency" },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void A_purchase_reaches_the_save_whole_or_not_at_all(string what, string presses, string refusedKey)
    {
        string folder = Path.Combine(Path.GetTempPath(), "wreckfield-purchase-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var rig = new GameRig().AtMainMenu();
            using var store = PrefsStore.Open(folder);
            Prefs.Store = store;
            // This save is a finished player's: no tutorial step comes over the menus.
            foreach (string key in GameRig.TutorialKeys) store.SetString(key, "true");
            C_API.AddCurrency(5000); // enough for either purchase
            if (presses.StartsWith("GarageButton", StringComparison.Ordinal))
            {
                rig.Press("GarageButton");
                rig.Seconds(0.5f);
                presses = presses["GarageButton ".Length..];
            }
            using (var db = new SqliteConnection($"Data Source={store.DatabasePath};Pooling=False"))
            {
                db.Open();
                using var refuse = db.CreateCommand();
                refuse.CommandText = $"CREATE TRIGGER refuse BEFORE INSERT ON prefs WHEN NEW.key = '{refusedKey}' BEGIN SELECT RAISE(ABORT, 'disk full'); END";
                refuse.ExecuteNonQuery();
            }

            ErrorLines.Expect($"writing '{refusedKey}'");
            foreach (string button in presses.Split(' ')) rig.Press(button);

            // The session goes on with the purchase; the save holds neither half of it.
            Assert.True(C_API.GetCurrency() < 6000, $"{what}: not bought in the session");
            Assert.NotNull(store.SaveProblem);
            using var saved = PrefsStore.Open(folder); // as the next launch finds it
            Assert.Equal((6000, 0, 0), (saved.GetInt("Currency"), saved.GetInt("_EngineLevel"), saved.GetInt("Bruiser")));
        }
        finally
        {
            Prefs.Store = null!;
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
