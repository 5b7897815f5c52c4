using Qmx.Engine;
using Qmx.Shell.Cards;

namespace Qmx.Shell.Tests.GameApi;

/// <summary>The game API lets a rubbing card finish by itself.</summary>
public sealed class RubPokerForwardingTests : IDisposable
{
    private readonly TableStage _table = new(null, "OnRubbed");

    public void Dispose() => _table.Dispose();

    [Fact]
    public void A_card_told_to_finish_turns_without_the_idle_wait()
    {
        var waiting = new SceneObject("Waiting").AddComponent<RubPoker>();
        var told = new SceneObject("Told").AddComponent<RubPoker>();
        told.FunName = waiting.FunName = "OnRubbed";
        _table.Lua.Host.SetGlobal("card", told.SceneObject);
        _table.Run("Qmx_GameAPI.Qmx_RubPoker(card)");
        Assert.True(told.IsAuToCuoPai);

        _table.Step(155); // a little over three seconds with nobody touching
        Assert.True(told.isTurned);
        _table.Step(20); // the card calls back 0.3 s after it turned
        Assert.Equal(["OnRubbed"], _table.Lua.Calls);
        Assert.False(waiting.isTurned); // it still finishes by itself only after three idle seconds
    }

    [Fact]
    public void An_object_without_a_rubbing_card_is_a_warning()
    {
        using var log = new LogLines();
        _table.Lua.Host.SetGlobal("plain", new SceneObject("Plain"));
        _table.Run("Qmx_GameAPI.Qmx_RubPoker(plain)");
        _table.Run("Qmx_GameAPI.Qmx_RubPoker(nil)");
        Assert.Contains(log.At(LogLevel.Warning), m => m.Contains("Qmx_RubPoker: \"Plain\" has no rubbing card"));
    }
}
