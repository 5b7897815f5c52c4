namespace Qmx.Shell.Cards;

/// <summary>
/// What the rubbing card needs of its animation: named states, a float parameter, and a playback mode in
/// which the component, not the clock, sets the state's normalised time.
/// </summary>
public interface ICardAnimator
{
    /// <summary>Switches to <paramref name="state"/>; the state already playing keeps its time.</summary>
    void Play(string state);

    void SetFloat(string name, float value);

    /// <summary>While on, time stands still unless <see cref="NormalizedTime"/> is set.</summary>
    bool Playback { get; set; }

    /// <summary>Where the current state is, from 0 (start) to 1 (end).</summary>
    float NormalizedTime { get; set; }

    string State { get; }
}
