/*
 * Checks that changes inside a batch stay in memory until the outermost batch is disposed, by
 * comparing the file's text before and during it.
 */
using Engine.Services;

namespace Engine.Tests;

public class PreferencesBatchTests
{
    [Fact]
    public void A_batch_writes_all_of_its_changes_at_once_and_nested_batches_write_at_the_outermost_end()
    {
        var dir = Directory.CreateTempSubdirectory("prefs-batch-").FullName;
        try
        {
            var prefs = new JsonFilePreferences(dir);
            prefs.SetInt("Coin", 100);
            var path = Path.Combine(dir, JsonFilePreferences.FileName);
            var before = File.ReadAllText(path);
            using (prefs.Batch())
            {
                prefs.SetInt("Coin", 40);
                // The inner batch ends on this line; without counting the nesting it would write
                // here, while the outer one is still open.
                using (prefs.Batch()) prefs.SetInt("posht3", 1);
                Assert.Equal(before, File.ReadAllText(path));
                prefs.SetInt("posht", 3);
                Assert.Equal(before, File.ReadAllText(path));
                // Reads see the pending value before it reaches the disk.
                Assert.Equal(40, prefs.GetInt("Coin"));
            }
            // A second store knows only what is in the file, so it proves the final write.
            var reloaded = new JsonFilePreferences(dir);
            Assert.Equal((40, 1, 3), (reloaded.GetInt("Coin"), reloaded.GetInt("posht3"), reloaded.GetInt("posht")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
