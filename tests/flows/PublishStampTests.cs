using Sorvell.Dev;

namespace Sorvell.Flows.Tests;

/// <summary>What runs the published game (the bench's window parts, the kills, the damage) runs only one made from the tree as it is.</summary>
public sealed class PublishStampTests
{
    [Fact]
    public void A_published_folder_is_stale_without_its_stamp_or_once_a_source_is_newer_than_it()
    {
        var root = Directory.CreateTempSubdirectory("sorvell-publishstamp-");
        try
        {
            var stamp = Path.Combine(root.FullName, "linux-x64.published");
            var early = Path.Combine(root.FullName, "Early.cs");
            var late = Path.Combine(root.FullName, "Late.cs");
            var made = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
            File.WriteAllText(early, "");
            File.WriteAllText(late, "");
            File.SetLastWriteTimeUtc(early, made.AddMinutes(-5));
            File.SetLastWriteTimeUtc(late, made.AddMinutes(-1));
            string[] sources = [early, late];

            Assert.NotNull(PublishVerb.Stale(stamp, sources));

            File.WriteAllText(stamp, "");
            File.SetLastWriteTimeUtc(stamp, made);
            Assert.Null(PublishVerb.Stale(stamp, sources));

            // Changed while the build ran or after it: a second is enough, and the newest change is named.
            File.SetLastWriteTimeUtc(early, made.AddSeconds(1));
            File.SetLastWriteTimeUtc(late, made.AddMinutes(3));
            Assert.Contains("Late.cs", PublishVerb.Stale(stamp, sources), StringComparison.Ordinal);
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }
}
