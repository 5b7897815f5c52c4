/*
 * Drives a wheel built from a bundled template through a whole spin: a click calls Lua, StartClick
 * hands over the result, and fixed steps run until Lua hears showLuckResult. The constructor
 * leaves the wheel in the Lua global "wheel", which the result test uses to start the spin from a
 * script. The stage records the Lua callbacks in order, and the tests read that record both to
 * check behaviour and to know when the wheel has stopped.
 */
using Qmx.Engine;
using Qmx.Shell.Components;

namespace Qmx.Shell.Tests.GameApi;

/// <summary>The prize wheel clicked through the event system and spun from Lua, one step per fixed step.</summary>
public sealed class LuckyWheelTests : IDisposable
{
    /// <summary>
    /// The two names are the Lua callbacks whose calls end up in Lua.Calls.
    /// </summary>
    private readonly TableStage _table = new(null, "OnWheelClick", "showLuckResult");
    private readonly Transform _wheel;

    public LuckyWheelTests()
    {
        _wheel = _table.Eval<Transform>("wheel = Qmx_UIAPI.Qmx_CreateItem('Wheel', 'table/', nil); return wheel")!;
        _wheel.SetParent(Qmx.Shell.ScriptApi.UI.Qmx_UIAPI.gCanvas, false);
        ((RectTransform)_wheel).SizeDelta = new System.Numerics.Vector2(400, 400);
        _table.Step();
    }

    public void Dispose() => _table.Dispose();

    private AnimLucky Lucky => _wheel.SceneObject.GetComponent<AnimLucky>()!;

    /// <summary>
    /// Indices of the lights L0 to L11 that are switched on, in rising order; a missing light fails
    /// the test on the null.
    /// </summary>
    private int[] Lit => Enumerable.Range(0, 12).Where(i => _wheel.Find("Lights/L" + i)!.SceneObject.ActiveSelf).ToArray();

    /// <summary>
    /// Steps until the result callback is in the record and returns the number of steps taken. The
    /// record is not cleared, so after a second spin in the same test this would return on its
    /// first step. The limit turns a wheel that never stops into a failure instead of a hang.
    /// </summary>
    private int StepsUntilRest(int limit = 2000)
    {
        for (int steps = 1; steps <= limit; steps++)
        {
            _table.Step();
            if (_table.Lua.Calls.Contains("showLuckResult")) return steps;
        }
        throw new Xunit.Sdk.XunitException("the wheel never came to rest");
    }

    // The sector each result rests on with the landing speeds the content is tuned to.
    [Theory]
    [InlineData(1, 3)] [InlineData(2, 6)] [InlineData(3, 11)] [InlineData(4, 2)] [InlineData(5, 8)] [InlineData(6, 9)]
    [InlineData(7, 7)] [InlineData(8, 10)] [InlineData(9, 4)] [InlineData(10, 0)] [InlineData(11, 1)] [InlineData(12, 5)]
    public void Each_result_rests_on_its_sector_with_that_highlight_alone(int result, int sector)
    {
        _table.Stage.Click(_wheel);
        Assert.Equal(["OnWheelClick"], _table.Lua.Calls);
        _table.Run($"wheel.SceneObject:GetComponent('AnimLucky'):StartClick({result})");

        StepsUntilRest();
        Assert.Equal(["OnWheelClick", "showLuckResult"], _table.Lua.Calls);
        // Speed, highlight and disc angle must agree: the lit sector is the one computed from
        // where the disc really stopped.
        Assert.Equal(0, Lucky.speed);
        Assert.Equal([sector], Lit);
        Assert.Equal(sector, AnimLucky.SectorAt(_wheel.Find("Disc")!.LocalEulerAngles.Z));

        _table.Step(100);
        Assert.Single(_table.Lua.Calls, c => c == "showLuckResult"); // once per spin
        Assert.True(Lucky.Clickable);
    }

    [Fact]
    public void Clicks_while_waiting_or_spinning_make_no_callback()
    {
        _table.Stage.Click(_wheel);
        _table.Stage.Click(_wheel); // waiting for the result
        Assert.Single(_table.Lua.Calls);
        Lucky.StartClick(4);
        _table.Step(30);
        Assert.True(Lucky.IsSpinning);
        _table.Stage.Click(_wheel);
        Assert.Single(_table.Lua.Calls);
        StepsUntilRest();
        _table.Stage.Click(_wheel); // idle again
        Assert.Equal(["OnWheelClick", "showLuckResult", "OnWheelClick"], _table.Lua.Calls);
    }

    [Fact]
    public void The_spin_runs_up_cruises_and_slows_at_the_stated_rates()
    {
        Lucky.StartClick(7);
        _table.Step();
        Assert.Equal(0.8f, Lucky.speed, 4); // 1 then one step of -0.2
        // Fifty steps in all: 1 - 50 * 0.2 = -9, the middle of the range allowed below.
        _table.Step(49);
        Assert.True(Lucky.speed < -8.95f && Lucky.speed > -9.25f, Lucky.speed.ToString());
        _table.Step(15); // cruising back up past -8, then the landing speed
        Assert.True(Lucky.speed > -6.11f && Lucky.speed < -5.5f, "speed " + Lucky.speed);
        Assert.True(Lucky.IsSpinning);
    }

    /// <summary>
    /// The cases fit sectors of 30 degrees shifted by 14: 195 + 14 = 209 falls in sector 6, 196 +
    /// 14 = 210 starts sector 7, and 346 + 14 = 360 wraps round to sector 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)] [InlineData(15.9f, 0)] [InlineData(16f, 1)] [InlineData(346f, 0)] [InlineData(359.9f, 0)]
    [InlineData(345.9f, 11)] [InlineData(316f, 11)] [InlineData(195f, 6)] [InlineData(196f, 7)]
    public void Every_angle_lights_exactly_one_sector_the_boundaries_and_the_last_fourteen_degrees_too(float angle, int sector)
    {
        Assert.Equal(sector, AnimLucky.SectorAt(angle));
        Lucky.LightSector(angle);
        Assert.Equal([sector], Lit);
    }

    [Fact]
    public void A_result_outside_the_sectors_keeps_the_spin_up_speed_and_still_comes_to_rest()
    {
        // Results run from 1 to 12, so 13 has no landing speed of its own.
        Lucky.StartClick(13);
        int steps = StepsUntilRest();
        Assert.True(steps > 60);
        Assert.Single(Lit);
    }
}
