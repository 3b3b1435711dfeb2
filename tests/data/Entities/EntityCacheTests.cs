/*
 * Checks how Entity turns parsed JSON maps into records, and when it hands back an instance it
 * already has. Records that implement ICachableEntity go through EntityCache.SharedInstance, which
 * keeps them by class and id and takes a new one when the update time rises; Plain, without that
 * interface, is built anew on each conversion. The last test covers the list and dictionary forms
 * of the conversion.
 */
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Tests.Entities;

public class EntityCacheTests
{
    sealed class Shared : Entity, ICachableEntity
    {
        public int Id { get; private set; }
        public string? Name { get; private set; }
        public DateTimeOffset UpdatedAt { get; private set; }

        /// <summary>
        /// A key missing from the map leaves the default value and does not throw: the tests read
        /// maps without a name or an update time. Text that is no date does throw.
        /// </summary>
        public override void Initialize(IDictionary<string, object?> d)
        {
            Id = d.GetValue<int>("id");
            Name = d.GetValue<string>("name");
            UpdatedAt = d.GetValue<DateTimeOffset>("updated_at");
        }
    }

    sealed class OtherShared : Entity, ICachableEntity
    {
        public int Id { get; private set; }
        public DateTimeOffset UpdatedAt => default;
        public override void Initialize(IDictionary<string, object?> d) => Id = d.GetValue<int>("id");
    }

    sealed class Plain : Entity
    {
        public int Id { get; private set; }
        public override void Initialize(IDictionary<string, object?> d) => Id = d.GetValue<int>("id");
    }

    static OrderedDictionary<string, object?> Map(string json) => JsonTree.ParseObject(json);

    [Fact]
    public void A_cached_record_is_shared_until_its_update_time_rises()
    {
        using var _ = new TestWorld();
        var first = Entity.ConvertTo<Shared>(Map("""{"id":1,"name":"a","updated_at":"2024-01-01T00:00:00+09:00"}"""))!;
        // The incoming names b, c and d are dropped, since an equal, earlier or missing update
        // time returns the cached object as it stands.
        var same = Entity.ConvertTo<Shared>(Map("""{"id":1,"name":"b","updated_at":"2024-01-01T00:00:00+09:00"}"""));
        var older = Entity.ConvertTo<Shared>(Map("""{"id":1,"name":"c","updated_at":"2023-12-31T00:00:00+09:00"}"""));
        var noTime = Entity.ConvertTo<Shared>(Map("""{"id":1,"name":"d"}"""));
        Assert.Same(first, same);
        Assert.Same(first, older);
        Assert.Same(first, noTime);
        Assert.Equal("a", first.Name);

        var newer = Entity.ConvertTo<Shared>(Map("""{"id":1,"name":"e","updated_at":"2024-01-02T00:00:00+09:00"}"""))!;
        Assert.NotSame(first, newer);
        // A newer record replaces the cache entry but does not change the old object, so code
        // still holding first goes on seeing "a".
        Assert.Equal("a", first.Name);
        Assert.Same(newer, EntityCache.SharedInstance.Get<Shared>(1));
    }

    [Fact]
    public void Classes_are_cached_apart_and_plain_records_are_always_new()
    {
        using var _ = new TestWorld();
        var map = Map("""{"id":5}""");
        Assert.NotNull(Entity.ConvertTo<Shared>(map));
        Assert.Null(EntityCache.SharedInstance.TryGet<OtherShared>(5));
        Assert.NotNull(Entity.ConvertTo<OtherShared>(map));
        Assert.NotSame(Entity.ConvertTo<Plain>(map), Entity.ConvertTo<Plain>(map));
        Assert.Null(EntityCache.SharedInstance.TryGet<Plain>(5));
    }

    [Fact]
    public void A_record_that_fails_to_read_is_not_cached()
    {
        using var _ = new TestWorld();
        // The id is read before the bad date throws, so a record must enter the cache after
        // Initialize has finished, not during it.
        Assert.Throws<FormatException>(() => Entity.ConvertTo<Shared>(Map("""{"id":2,"updated_at":"soon"}""")));
        Assert.Null(EntityCache.SharedInstance.TryGet<Shared>(2));
    }

    [Fact]
    public void Lists_keep_holes_and_refuse_what_is_not_a_list_of_maps()
    {
        using var _ = new TestWorld();
        var tree = Map("""{"l":[{"id":1},null,{"id":2}],"n":3,"bad":[{"id":1},4]}""");
        var list = Entity.ConvertToList<Plain>(tree["l"]);
        // The null stays at index 1, so positions match the source list;
        // ConvertToListSkippingNulls is the form that closes the gap.
        Assert.Equal([1, 0, 2], list.Select(p => p?.Id ?? 0));
        Assert.Null(list[1]);
        Assert.Empty(Entity.ConvertToList<Plain>(null));
        Assert.Equal(2, Entity.ConvertToListSkippingNulls<Plain>(tree["l"]).Count);
        Assert.Throws<InvalidCastException>(() => Entity.ConvertToList<Plain>(tree["n"]));
        Assert.Throws<InvalidCastException>(() => Entity.ConvertToList<Plain>(tree["bad"]));
        Assert.Throws<InvalidCastException>(() => Entity.ConvertTo<Plain>("text"));
        Assert.Equal(["a"], Entity.ConvertToDictionary<Plain>(Map("""{"a":{"id":1}}""")).Keys);
    }
}
