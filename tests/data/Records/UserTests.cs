/*
 * Checks how User works out its current St and Bp when they are read, from the stored value, the
 * time it was stored and the server time. The maximum St comes from UserService and the heal
 * intervals from ServerConsts, so tests set those statics and move the TestWorld clock rather than
 * change the user. The rest covers the clock offset, UserService.Receive and the offline user.
 */
using Sorvell.Data.Entities;
using Sorvell.Data.Records;
using Sorvell.Data.Settings;

namespace Sorvell.Data.Tests.Records;

public class UserTests
{
    static User Stored(int st, int bp, DateTimeOffset at) => Entity.ConvertTo<User>(new OrderedDictionary<string, object?>
    {
        ["id"] = "u1",
        ["st"] = st,
        ["st_updated_at"] = at,
        ["bp"] = bp,
        ["bp_updated_at"] = at,
        ["story_name"] = "",
    })!;

    /// <summary>
    /// One point comes back per five minutes, cut toward zero: 14 min 59 s gives 2 points, 15 min
    /// gives 3. A value stored above the maximum is neither raised nor cut. A clock that runs
    /// backwards takes points off, but whole intervals count: -4 minutes changes nothing, -5 takes
    /// one.
    /// </summary>
    public static TheoryData<int, int, double, int, bool> ApCases => new()
    {
        // stored AP, max AP, minutes since stored, current AP, is max
        { 3, 10, 14 + 59 / 60.0, 5, false },
        { 3, 10, 15, 6, false },
        { 3, 10, 600, 10, true },
        { 12, 10, 600, 12, true },
        { 4, 0, 600, 4, true },
        { 3, 10, -4, 3, false },
        { 3, 10, -5, 2, false },
    };

    [Theory, MemberData(nameof(ApCases))]
    public void Ap_regenerates_one_per_interval_up_to_the_maximum(int stored, int max, double minutes, int current, bool isMax)
    {
        using var w = new TestWorld();
        var user = Stored(stored, 0, w.Clock.Now);
        UserService.SharedInstance.MaxSt = max;
        w.Clock.Advance(TimeSpan.FromMinutes(minutes));
        Assert.Equal(current, user.St);
        Assert.Equal(isMax, user.StIsMax);
        // User hides the base property with the computed one, so a reference typed as UserBase
        // still reads the stored number.
        Assert.Equal(stored, ((UserBase)user).St);
    }

    [Fact]
    public void Bp_is_capped_even_when_stored_above_the_cap_and_full_times_come_from_the_stored_values()
    {
        using var w = new TestWorld();
        var at = w.Clock.Now;
        // Unlike St, where a stored 12 survives a maximum of 10, Bp is cut to 5.
        Assert.Equal(5, Stored(0, 7, at).Bp);
        Assert.True(Stored(0, 7, at).BpIsMax);

        var user = Stored(0, 2, at);
        w.Clock.Advance(TimeSpan.FromMinutes(61));
        Assert.Equal(4, user.Bp);
        Assert.False(user.BpIsMax);
        // Three points are missing at 30 minutes each, counted from the stored time and not from
        // the current clock, so the result stays put as time passes.
        Assert.Equal(at.AddMinutes(90), user.BpWillBeMaxTime);
        w.Clock.Advance(TimeSpan.FromMinutes(30));
        Assert.True(user.BpIsMax);

        UserService.SharedInstance.MaxSt = 10;
        Assert.Equal(at.AddMinutes(50), user.StWillBeMaxTime);
    }

    [Fact]
    public void A_missing_or_zero_heal_interval_keeps_the_previous_one()
    {
        using var w = new TestWorld();
        ServerConsts.ApplyHealMinutes(null, 0);
        Assert.Equal(TimeSpan.FromMinutes(5), ServerConsts.HealStInterval);
        Assert.Equal(TimeSpan.FromMinutes(30), ServerConsts.HealBpInterval);
        ServerConsts.ApplyHealMinutes(2, -1);
        // The two arguments are judged separately: 2 is taken while -1 leaves the Bp interval
        // alone.
        Assert.Equal(TimeSpan.FromMinutes(2), ServerConsts.HealStInterval);
        Assert.Equal(TimeSpan.FromMinutes(30), ServerConsts.HealBpInterval);

        // Even set directly, a zero interval regenerates nothing instead of failing.
        ServerConsts.HealStInterval = TimeSpan.Zero;
        UserService.SharedInstance.MaxSt = 10;
        var user = Stored(3, 0, w.Clock.Now);
        w.Clock.Advance(TimeSpan.FromHours(1));
        Assert.Equal(3, user.St);
    }

    [Fact]
    public void The_server_clock_offset_moves_regeneration()
    {
        using var w = new TestWorld();
        UserService.SharedInstance.MaxSt = 10;
        var user = Stored(0, 0, w.Clock.Now);
        TimeService.SharedInstance.Initialize(w.Clock.Now.AddMinutes(10));
        Assert.Equal(2, user.St);
        w.Clock.Set(w.Clock.Now.AddDays(-1));
        // The ten-minute offset is kept and added to the device clock, so setting that clock back
        // moves the server time with it.
        Assert.Equal(w.Clock.Now.AddMinutes(10), TimeService.SharedInstance.ServerDateTime);
    }

    [Fact]
    public void Subscribers_read_the_new_credit_and_maximum_when_the_user_arrives()
    {
        using var w = new TestWorld();
        var service = UserService.SharedInstance;
        var seen = new List<(int credit, int maxSt, string? id)>();
        service.OnReceiveUser += u => seen.Add((service.Credit, service.MaxSt, u.Id));
        service.Receive(Stored(1, 1, w.Clock.Now), credit: 300, maxSt: 40);
        service.Receive(null, credit: 5, maxSt: null);
        // The handler reads the service and not its argument, so credit and maximum must be set
        // before the event is raised. The second call has no user and raises nothing, yet its
        // credit is taken and the null maximum keeps 40.
        Assert.Equal([(300, 40, "u1")], seen);
        Assert.Equal(5, service.Credit);
        Assert.Equal(40, service.MaxSt);
    }

    [Fact]
    public void The_offline_user_comes_from_the_stored_profile()
    {
        using var w = new TestWorld();
        Offlines.UserData.StoryName = "ミナト";
        UserService.SharedInstance.InitializeOffLine();
        var user = UserService.SharedInstance.User!;
        Assert.Equal("転校生", user.Name);
        Assert.Equal("ミナト", user.StoryName);
        Assert.Equal(GameStatus.play, user.GameStatus);
        Assert.Equal(10, user.St);
        Assert.Equal(w.Clock.Now, user.StUpdatedAt);
        Assert.True(Guid.TryParse(user.Id, out _));
        Assert.Equal("転校生", Stored(0, 0, w.Clock.Now).StoryName);
    }
}
