namespace Tallyfoss.SoundSynth;

/// <summary>Every clip of the game, in a fixed order, with its mastering applied.</summary>
public static class Catalog
{
    /// <summary>Loudness of the sounding part of every effect (weighted gated RMS), capped by the peak ceiling.</summary>
    public const double EffectRmsDb = -15.0;
    public const double MusicRmsDb = -18.0;
    public const double CeilingDb = -1.0;

    public static readonly ClipDefinition[] All =
    [
        Effect("sfx_win", "level won: rising marimba arpeggio into a bright chord", EffectsList1.Win),
        Effect("sfx_lose", "level lost: soft descending \"aww\" on a muted horn", EffectsList1.Lose),
        Effect("sfx_cage_open", "cage opens: metal clank, then a creaking door", EffectsList1.CageOpen),
        Effect("sfx_key", "key collected: two bright chime notes", EffectsList1.Key),
        Effect("sfx_bomb", "bomb explodes: diving thump, blast and low rumble", EffectsList1.Bomb),
        Effect("sfx_enemy_out", "enemy leaves: comic pop and poof", EffectsList1.EnemyOut),
        Effect("sfx_bottle_clink", "bottle touches bottle: glass clink", EffectsList2.BottleClink),
        Effect("sfx_bottle_hit", "ball hits a bottle: glass shatter", EffectsList2.BottleHit),
        Effect("sfx_band_stretch", "band pulled fast: rubber creak and stretch", EffectsList2.BandStretch),
        Effect("sfx_star", "star shown: pop and rising sparkle", EffectsList2.Star),
        Effect("sfx_button", "pause / resume / replay / back tap", EffectsList2.Button),
        Effect("sfx_throw", "ball thrown: band snap and whoosh", EffectsList2.Throw),
        Effect("sfx_prop_shake", "shaking prop hit: wooden rattle", EffectsList2.PropShake),
        Effect("Click2", "interface click for menus", ExtraEffects.Click2),
        Effect("sfx_coin", "coin counter tick", ExtraEffects.Coin),
        Effect("sfx_wood_hit", "block knock", ExtraEffects.WoodHit),
        Effect("sfx_splash", "water splash", ExtraEffects.Splash),
        Effect("sfx_wheel_spin", "prize wheel: pointer ticking over the pegs, slowing down", ExtraEffects.WheelSpin),
        Music(Songs.Meadow, "world 0 meadow: marimba, guitar, pluck bass, shaker; G major"),
        Music(Songs.Seaside, "world 1 seaside: steel pan, ukulele, light swing; F major"),
        Music(Songs.Desert, "world 2 desert: oud-like pluck, marimba, hand drums; D Phrygian dominant"),
        Music(Songs.Snow, "world 3 snow: bells, soft pad, waltz; A major"),
        Music(Songs.NightCity, "world 4 night city: soft synth lead, arpeggio, pad; A minor / C major"),
        Music(Songs.Menu, "menus: marimba and guitar; C major"),
    ];

    private static ClipDefinition Effect(string name, string description, Func<float[]> render) =>
        new(name, ClipKind.Effect, description, () =>
        {
            var buf = render();
            Dsp.DcBlock(buf);
            Level.FadeEdges(buf, 0.001, 0.02);
            Level.Normalize(EffectRmsDb, CeilingDb, buf);
            // Spiky clips stop at the peak ceiling below the target loudness: lift them with the limiter,
            // by at most 6 dB so their attack keeps its snap.
            double ceiling = Audio.FromDb(CeilingDb);
            for (int pass = 0; pass < 3; pass++)
            {
                double shortfall = EffectRmsDb - Audio.ToDb(Level.Loudness(buf));
                if (shortfall < 0.25) break;
                Dsp.Scale(buf, Audio.FromDb(Math.Min(shortfall, 6.0 / 3)));
                Limiter.Apply(ceiling, buf);
            }
            Level.FadeEdges(buf, 0.001, 0.02);
            return [buf];
        });

    private static ClipDefinition Music(SongSheet song, string description) =>
        new(song.Name, ClipKind.Music, description, () =>
        {
            var ch = MusicRenderer.Render(song);
            Level.Normalize(MusicRmsDb, CeilingDb, ch);
            double shortfall = MusicRmsDb - Audio.ToDb(Level.Loudness(ch));
            if (shortfall > 0.25)
            {
                // Lift by at most 3 dB into the limiter. It runs over the loop twice and keeps the second
                // pass, so its gain at the start already knows the peaks at the end: the loop stays seamless.
                double gain = Audio.FromDb(Math.Min(shortfall, 3.0));
                int n = ch[0].Length;
                var twice = ch.Select(c =>
                {
                    var t = new float[2 * n];
                    for (int i = 0; i < n; i++) t[i] = t[i + n] = (float)(c[i] * gain);
                    return t;
                }).ToArray();
                Limiter.Apply(Audio.FromDb(CeilingDb), twice);
                for (int c = 0; c < ch.Length; c++) Array.Copy(twice[c], n, ch[c], 0, n);
            }
            return ch;
        });
}
