/*
 * Covers the components that hide, show, destroy or reorder their object after a delay, on request
 * or along with another object. Most tests load a small template, step the stage to the frame
 * before the effect is due and then one frame further, which pins the effect to one exact frame.
 * At 0.02 s a frame, a delay of 0.1 s ends on frame 5. Timers start with the enabling or the first
 * frame of a component, so the order of SetActive, Enabled and Step calls decides each expected
 * frame.
 */
using Qmx.Engine;
using Qmx.Shell.Components;

namespace Qmx.Shell.Tests.Components.Behaviours;

/// <summary>Objects hidden, shown and destroyed after a delay, with a partner or on request.</summary>
public sealed class DelayAndFollowerTests : IDisposable
{
    private readonly BehaviourStage _stage = new();

    public void Dispose() => _stage.Dispose();

    [Theory]
    [InlineData(0.1, 5)]
    [InlineData(0.5, 25)]
    public void DelayDelHide_hides_at_the_delay_and_not_a_frame_before(double delay, int frames)
    {
        var obj = _stage.Make($$"""{ "name": "Notice", "components": [ { "type": "DelayDelHide", "delayTime": {{delay}}, "status": 1 } ] }""");
        // One frame short of the delay: for 0.5 s that is frame 24, at 0.48 s, when the object
        // must still be shown.
        _stage.Step(frames - 1);
        Assert.True(obj.ActiveSelf);
        _stage.Step();
        Assert.False(obj.ActiveSelf);
        Assert.False(obj.IsDestroyed);
    }

    [Fact]
    public void DelayDelHide_with_status_0_destroys_and_with_any_other_status_does_nothing()
    {
        var destroyed = _stage.Make("""{ "name": "A", "components": [ { "type": "DelayDelHide", "delayTime": 0.1, "status": 0 } ] }""");
        var kept = _stage.Make("""{ "name": "B", "components": [ { "type": "DelayDelHide", "delayTime": 0.1, "status": 2 } ] }""");
        // Frame 4 is 0.08 s, before the delay. The next step reaches 0.1 s and destroys A, while B
        // with status 2 outlives another 100 frames.
        _stage.Step(4);
        Assert.False(destroyed.IsDestroyed);
        _stage.Step();
        Assert.True(destroyed.IsDestroyed);
        _stage.Step(100);
        Assert.True(kept.ActiveSelf);
        Assert.False(kept.IsDestroyed);
    }

    [Fact]
    public void Each_enabling_of_DelayDelHide_schedules_once_more()
    {
        var obj = _stage.Make("""{ "name": "Tip", "components": [ { "type": "DelayDelHide", "delayTime": 0.2, "status": 1 } ] }""");
        _stage.Step(5);                    // 0.1 s in, the first hide is due at 0.2 s
        var helper = obj.GetComponent<DelayDelHide>()!;
        // Disabling the component doesn't cancel the pending hide: the one due at 0.2 s still
        // comes, and enabling adds another at 0.1 + 0.2 = 0.3 s.
        helper.Enabled = false;
        helper.Enabled = true;             // a second hide, due at 0.3 s
        _stage.Step(5);
        Assert.False(obj.ActiveSelf);
        obj.SetActive(true);               // a third hide, due at 0.4 s
        // Brings the clock to 14 frames, 0.28 s, so the renewed showing is still visible just
        // before the second hide.
        _stage.Step(4);
        Assert.True(obj.ActiveSelf);
        _stage.Step();                     // 0.3 s: the second one, still pending, hides it again
        Assert.False(obj.ActiveSelf);
    }

    [Fact]
    public void DelayEnable_hides_its_object_again_after_each_showing()
    {
        var obj = _stage.Make("""{ "name": "Toast", "components": [ { "type": "DelayEnable", "delayTime": 0.1 } ] }""");
        _stage.Step(5);
        Assert.False(obj.ActiveSelf);
        // Showing the object starts a fresh delay, so it stays visible for four more frames and is
        // hidden on the fifth.
        obj.SetActive(true);
        _stage.Step(4);
        Assert.True(obj.ActiveSelf);
        _stage.Step();
        Assert.False(obj.ActiveSelf);
    }

    [Fact]
    public void DelayDel_destroys_its_object_the_delay_after_its_first_frame()
    {
        var obj = _stage.Make("""{ "name": "Fx", "components": [ { "type": "DelayDel", "delayTime": 0.1 } ] }""");
        _stage.Step(5);                    // started in frame 1, so due in frame 6
        Assert.False(obj.IsDestroyed);
        _stage.Step();
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void DelayDel_destroys_its_object_even_when_it_was_hidden_meanwhile()
    {
        var obj = _stage.Make("""{ "name": "Fx", "components": [ { "type": "DelayDel", "delayTime": 0.1 } ] }""");
        _stage.Step(2);
        // Hidden after its first frame, when the delay is already running. Two and four frames
        // make six, the frame in which the destruction is due.
        obj.SetActive(false);
        _stage.Step(4);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void A_hide_still_pending_goes_with_its_destroyed_object()
    {
        var obj = _stage.Make("""{ "name": "Fx", "components": [ { "type": "DelayDelHide", "delayTime": 0.1, "status": 1 } ] }""");
        // The reference is taken before the object is destroyed, so that the component can still
        // be asked afterwards whether a call is pending.
        var helper = obj.GetComponent<DelayDelHide>()!;
        SceneObject.Destroy(obj);
        // Ten frames go well past the 0.1 s at which the hide was due, so a leftover call would
        // have had time to run and log an error.
        _stage.Step(10);
        Assert.True(obj.IsDestroyed);
        Assert.False(helper.IsInvoking());
        Assert.Empty(_stage.Logs.At(LogLevel.Error));
    }

    [Fact]
    public void DestoryMe_from_Lua_twice_destroys_the_object_once_in_the_next_frame()
    {
        var obj = _stage.Make("""{ "name": "Chip", "components": [ { "type": "DestorySelf" } ] }""");
        _stage.Step();
        _stage.Lua.Host.SetGlobal("chip", obj);
        _stage.Lua.Host.DoString("""
            local d = chip:GetComponent("DestorySelf")
            d:DestoryMe()
            d:DestoryMe()
            seen_alive = d.alive
            """);
        // The object is still alive inside the same script, because the call only requests the
        // destruction and the next step carries it out.
        Assert.True(_stage.Lua.Host.Evaluate<bool>("return seen_alive"));
        var helper = obj.GetComponent<DestorySelf>()!;
        // Both counters stand at 1 after two calls, so the second request was neither counted nor
        // accepted.
        Assert.Equal((1, 1), (helper.destroyRequested, helper.requestAccepted));
        Assert.False(obj.IsDestroyed);
        _stage.Step();
        Assert.True(obj.IsDestroyed);
        Assert.Empty(_stage.Logs.At(LogLevel.Error));
    }

    [Fact]
    public void ShowToShow_brings_its_partner_along_and_HideToHide_stays_hidden_with_its_parent()
    {
        var root = _stage.Make("""
            { "name": "Panel", "children": [
                { "name": "Partner", "active": false },
                { "name": "Leader", "active": false, "components": [ { "type": "ShowToShow", "a": "Partner" } ] },
                { "name": "Badge", "components": [ { "type": "HideToHide" } ] } ] }
            """);
        var partner = root.Transform.Find("Partner")!.SceneObject;
        // Leader's field "a" names Partner in the template. Showing the leader must show the
        // partner at once, without a step.
        root.Transform.Find("Leader")!.SceneObject.SetActive(true);
        Assert.True(partner.ActiveSelf);

        var badge = root.Transform.Find("Badge")!.SceneObject;
        // Hiding the parent makes the badge switch off its own active flag, so showing the parent
        // again doesn't bring it back.
        root.SetActive(false);
        root.SetActive(true);
        Assert.False(badge.ActiveSelf);   // hiding the parent hid it for good
        badge.SetActive(true);
        // Disabling only the component has the same effect as hiding the object: the badge goes
        // inactive.
        badge.GetComponent<HideToHide>()!.Enabled = false;
        Assert.False(badge.ActiveSelf);
    }

    [Fact]
    public void ShowToShow_without_a_partner_does_nothing()
    {
        var obj = _stage.Make("""{ "name": "Leader", "active": false, "components": [ { "type": "ShowToShow" } ] }""");
        obj.SetActive(true);
        _stage.Step();
        Assert.Empty(_stage.Logs.At(LogLevel.Error));
    }

    [Fact]
    public void AllTop_moves_itself_back_to_the_last_place_in_the_next_frame()
    {
        var root = _stage.Make("""
            { "name": "Layer", "children": [ { "name": "Top", "components": [ { "type": "AllTop" } ] }, { "name": "Card" } ] }
            """);
        var top = root.Transform.Find("Top")!;
        _stage.Step();
        Assert.Equal(1, top.SiblingIndex);
        // The new child is appended behind Top, so the order is Card, Top, Late. Top keeps index 1
        // until the next step moves it to 2.
        new SceneObject("Late", root.Transform);
        Assert.Equal(1, top.SiblingIndex);
        _stage.Step();
        Assert.Equal(2, top.SiblingIndex);
        Assert.Equal(["Card", "Late", "Top"], Enumerable.Range(0, 3).Select(i => root.Transform.GetChild(i).SceneObject.Name));
    }
}
