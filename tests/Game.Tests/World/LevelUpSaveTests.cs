/*
 * Checks how often the player profile is written when one level-up unlocks several objects. The
 * test pays for a level, steps the host, counts the save messages in the captured log and finally
 * reads the stored JSON back.
 */
using System.Text.Json;
using Game.Tests.Data;
using Infrastructure;
using Kolvex.Engine;

namespace Game.Tests.World;

public class LevelUpSaveTests
{
    [Fact]
    public void A_level_up_that_unlocks_several_objects_writes_the_profile_at_the_level_up_and_once_at_the_unlock()
    {
        using var f = new WorldFixture();
        var shop = TestShop.Build(0, true, out var areas,
            ("annex", true, [20, 30, 0]), ("yard", false, [40, 0]), ("porch", false, [40, 0]), ("loft", false, [40, 0]));
        var a = areas[0];
        // Reaching the next level of the first area is what unlocks the other three.
        a.machinesToUnlock.AddRange(areas.Skip(1));
        new SceneObject(Infrastructure.Profile.ObjectName).AddComponent<ProfileAutoSave>();
        f.Host.Step(2);

        // Capture starts after the first steps, so saves made while the shop was set up are not
        // counted.
        using var log = new LogCapture();
        // Recounts the whole log on each call, so the totals are cumulative.
        int Writes() => log.Lines.Count(l => l.Text == "[Profile] Saved player profile");

        // Twenty coins meet the area's first price exactly and raise it to level 1.
        a.RecieveUpgradeCoin(20);
        f.Host.Step();
        Assert.Equal(1, Writes()); // the level-up, at the end of its frame

        f.Host.StepSeconds(0.2);
        Assert.All(areas.Skip(1), u => Assert.True(u.IsUnlocked));
        Assert.Equal(2, Writes()); // the three unlocks together

        // The auto-save finds nothing new to write.
        f.Host.StepSeconds(2.5);
        Assert.Equal(2, Writes());

        using var doc = JsonDocument.Parse(GameSession.StoredJson(Infrastructure.Profile.DataKey)!);
        // The stored list follows the order of the areas: index 0 is the levelled one, 1 to 3 the
        // unlocked ones.
        var stored = doc.RootElement.GetProperty("shops")[0].GetProperty("shopUpgradable");
        Assert.Equal(1, stored[0].GetProperty("level").GetInt32());
        for (int i = 1; i <= 3; i++) Assert.True(stored[i].GetProperty("isUnlocked").GetBoolean());
    }
}
