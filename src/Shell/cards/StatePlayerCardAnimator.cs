using Qmx.Engine;
using Qmx.Engine.Animation;

namespace Qmx.Shell.Cards;

/// <summary>
/// A rubbing card's animation made of the engine's state player: its "Rub" and "Turn" states come from
/// clips in the template. In playback mode the player stands still and the rub sets its time.
/// </summary>
public sealed class StatePlayerCardAnimator : Component, ICardAnimator
{
    public StatePlayer? player;

    private bool _playback;

    protected override void Awake() => player ??= GetComponent<StatePlayer>();

    public string State => player?.CurrentState ?? "";

    public bool Playback
    {
        get => _playback;
        set
        {
            _playback = value;
            if (player is null)
                return;
            if (value)
                player.Stop();
            else if (player.CurrentState is { } state && !player.IsPlaying)
                player.Play(state, player.NormalizedTime); // carries on from where the rub left it
        }
    }

    public float NormalizedTime
    {
        get => player?.NormalizedTime ?? 0;
        set
        {
            if (player is null)
                return;
            player.Play(player.CurrentState ?? RubCardAnimator.RubState, Math.Clamp(value, 0f, 1f));
            if (_playback)
                player.Stop();
        }
    }

    public void Play(string state)
    {
        if (player is null || player.CurrentState == state)
            return;
        player.Play(state);
        if (_playback)
            player.Stop();
    }

    public void SetFloat(string name, float value) => player?.SetFloat(name, value);
}
