namespace Qmx.ContentArt;

/// <summary>
/// The Bull Fight table's sounds, synthesised: the dice, a dealt card, a card turning over, coins,
/// the win and lose stingers and the countdown's tick. Noise comes from a seeded generator, so
/// every run writes the same files.
/// </summary>
public static class TableSounds
{
    private const int Rate = Sounds.Rate;

    public static IEnumerable<(string Path, Func<short[]> Make)> All()
    {
        yield return ("bullfight/sounds/dice.wav", Dice);
        yield return ("bullfight/sounds/deal.wav", Deal);
        yield return ("bullfight/sounds/turn.wav", Turn);
        yield return ("bullfight/sounds/coins.wav", Coins);
        yield return ("bullfight/sounds/win.wav", Win);
        yield return ("bullfight/sounds/lose.wav", Lose);
        yield return ("bullfight/sounds/tick.wav", Tick);
    }

    // Two dice rattling in a cup and tumbling out: knocks that come closer together and fade.
    private static short[] Dice()
    {
        var mix = new double[Rate * 7 / 10];
        var random = new Random(7);
        double at = 0.01;
        for (int k = 0; k < 14 && at < 0.62; k++)
        {
            double level = 0.9 - k * 0.05;
            Knock(mix, (int)(at * Rate), 1800 + random.Next(900), level, random);
            at += 0.075 - k * 0.003 + random.NextDouble() * 0.02;
        }
        return Sounds.ToSamples(mix, 22000);
    }

    // One card sliding off the deck: a short breath of noise that brightens and dies away.
    private static short[] Deal()
    {
        int n = Rate * 12 / 100;
        var mix = new double[n];
        var random = new Random(11);
        double low = 0, previous = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / n;
            double noise = random.NextDouble() * 2 - 1;
            double a = 0.08 + 0.5 * t;               // the filter opens as the card leaves
            low += a * (noise - low);
            double high = low - previous;            // keep the hiss, lose the rumble
            previous = low;
            double envelope = Math.Min(1, i / (Rate * 0.01)) * Math.Pow(1 - t, 2);
            mix[i] = high * envelope * 2.2;
        }
        return Sounds.ToSamples(mix, 24000);
    }

    // A card turned over on the felt: a soft slap with a little body under it.
    private static short[] Turn()
    {
        int n = Rate * 9 / 100;
        var mix = new double[n];
        var random = new Random(13);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            double snap = (random.NextDouble() * 2 - 1) * Math.Exp(-t * 90);
            double body = Math.Sin(2 * Math.PI * 180 * t) * Math.Exp(-t * 45);
            mix[i] = snap * 0.6 + body * 0.5;
        }
        return Sounds.ToSamples(mix, 24000);
    }

    // Coins landing on a pile: bright, slightly out-of-tune rings, one after another.
    private static short[] Coins()
    {
        var mix = new double[Rate * 8 / 10];
        double[] starts = [0, 0.06, 0.11, 0.19, 0.26, 0.35];
        double[] pitches = [3150, 3720, 2890, 4110, 3380, 3900];
        for (int k = 0; k < starts.Length; k++)
        {
            int start = (int)(starts[k] * Rate);
            for (int i = 0; start + i < mix.Length; i++)
            {
                double t = (double)i / Rate;
                double f = pitches[k];
                double ring = Math.Sin(2 * Math.PI * f * t) + 0.6 * Math.Sin(2 * Math.PI * f * 1.51 * t) + 0.3 * Math.Sin(2 * Math.PI * f * 2.37 * t);
                mix[start + i] += ring * Math.Exp(-t * 14) * Math.Min(1, i / 20.0) * 0.22;
            }
        }
        return Sounds.ToSamples(mix, 24000);
    }

    // A rising major arpeggio that rings on its top note.
    private static short[] Win()
    {
        var mix = new double[Rate];
        double[] notes = [523.25, 659.25, 783.99, 1046.50];
        for (int k = 0; k < notes.Length; k++)
            Sounds.AddTone(mix, (int)(Rate * 0.09 * k), k == notes.Length - 1 ? Rate * 6 / 10 : Rate / 5, notes[k], 0.3, 3);
        return Sounds.ToSamples(mix, 26000);
    }

    // A falling minor line that sinks low.
    private static short[] Lose()
    {
        var mix = new double[Rate];
        double[] notes = [392.00, 311.13, 261.63, 196.00];
        for (int k = 0; k < notes.Length; k++)
            Sounds.AddTone(mix, (int)(Rate * 0.14 * k), k == notes.Length - 1 ? Rate / 2 : Rate / 4, notes[k], 0.3, 4);
        return Sounds.ToSamples(mix, 26000);
    }

    // The countdown's tick: a dry wood-block knock, short enough to repeat every second.
    private static short[] Tick()
    {
        int n = Rate * 5 / 100;
        var mix = new double[n];
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            double tone = Math.Sin(2 * Math.PI * 1250 * t) + 0.4 * Math.Sin(2 * Math.PI * 2710 * t);
            mix[i] = tone * Math.Exp(-t * 110) * Math.Min(1, i / 8.0) * 0.7;
        }
        return Sounds.ToSamples(mix, 24000);
    }

    // One die hitting wood: a click of noise and a short ring at the die's own pitch.
    private static void Knock(double[] mix, int start, double pitch, double level, Random random)
    {
        int n = Rate * 4 / 100;
        for (int i = 0; i < n && start + i < mix.Length; i++)
        {
            double t = (double)i / Rate;
            double click = (random.NextDouble() * 2 - 1) * Math.Exp(-t * 400);
            double ring = Math.Sin(2 * Math.PI * pitch * t) * Math.Exp(-t * 120);
            mix[start + i] += (click * 0.5 + ring * 0.5) * level;
        }
    }
}
