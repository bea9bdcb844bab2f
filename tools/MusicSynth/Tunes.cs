namespace MusicSynth;

/// <summary>The three loops of the game: a bright morning tune, a relaxed lunch groove and an evening waltz-like one.</summary>
public static class Tunes
{
    private static readonly int[] Major = { 0, 4, 7 };
    private static readonly int[] Minor = { 0, 3, 7 };

    public static IReadOnlyList<Tune> All { get; } = new[]
    {
        // C  G  Am  F, twice, with a singing lead.
        new Tune("MorningShift", 112,
            new[] { 48, 43, 45, 41, 48, 43, 45, 41 },
            new[] { Major, Major, Minor, Major, Major, Major, Minor, Major },
            Melody(
                (72, 2), (76, 2), (79, 3), (76, 1), (74, 2), (71, 2), (74, 4),
                (72, 2), (69, 2), (72, 3), (76, 1), (77, 2), (76, 2), (74, 4),
                (72, 2), (76, 2), (79, 3), (81, 1), (79, 2), (76, 2), (74, 4),
                (72, 2), (74, 2), (76, 2), (72, 2), (72, 8)),
            0.0f, Voice.Square),
        // F  Dm  Bb  C: a laid-back groove with a plucked lead and a little swing.
        new Tune("LunchRush", 98,
            new[] { 41, 38, 46, 48, 41, 38, 46, 48 },
            new[] { Major, Minor, Major, Major, Major, Minor, Major, Major },
            Melody(
                (69, 1), (72, 1), (77, 2), (76, 1), (74, 1), (72, 2), (-1, 2), (74, 2), (72, 2), (69, 2),
                (70, 2), (74, 2), (77, 2), (79, 2), (76, 4), (-1, 4),
                (69, 1), (72, 1), (77, 2), (76, 1), (74, 1), (72, 2), (-1, 2), (74, 2), (76, 2), (77, 2),
                (79, 2), (77, 2), (76, 2), (72, 2), (77, 8)),
            0.18f, Voice.Pluck),
        // Am  F  C  G: the evening, slower, on a soft triangle lead.
        new Tune("ClosingTime", 84,
            new[] { 45, 41, 48, 43, 45, 41, 48, 43 },
            new[] { Minor, Major, Major, Major, Minor, Major, Major, Major },
            Melody(
                (76, 3), (74, 1), (72, 2), (69, 2), (72, 4), (-1, 4),
                (72, 3), (71, 1), (67, 2), (71, 2), (74, 8),
                (76, 3), (77, 1), (76, 2), (72, 2), (69, 4), (72, 4),
                (71, 2), (67, 2), (71, 2), (74, 2), (69, 8)),
            0.0f, Voice.Triangle),
    };

    private static (int, int)[] Melody(params (int, int)[] notes) => notes;
}
