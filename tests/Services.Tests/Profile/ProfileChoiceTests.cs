using static Infrastructure.ProfileFiles;

namespace Services.Tests.Profile;

/// <summary>Which of the three files a load takes its record from, for every state that decides it.</summary>
public class ProfileChoiceTests
{
    private static readonly DateTime Older = new(2026, 5, 1, 10, 0, 0, DateTimeKind.Utc);

    // "main backup rolling -> plan from"; a copy marked + was written after one without.
    [Theory]
    [InlineData("Good Good+ Good+ -> KeepMain Main")]
    [InlineData("Good Broken Damaged -> KeepMain Main")]
    [InlineData("Missing Good Missing -> RestoreCopy Backup")]
    [InlineData("Damaged Good Good+ -> RestoreCopy Rolling")]
    [InlineData("Broken Good+ Good -> RestoreCopy Backup")]
    [InlineData("Damaged Good+ Good+ -> RestoreCopy Backup")] // a tie goes to the backup
    [InlineData("Damaged Damaged+ Good -> RestoreCopy Rolling")] // a good copy beats a newer damaged one
    [InlineData("Damaged Damaged+ Damaged+ -> ReadDamaged Main")]
    [InlineData("Broken Broken Damaged -> ReadDamaged Rolling")]
    [InlineData("Missing Damaged Damaged+ -> ReadDamaged Backup")]
    [InlineData("Broken Missing Broken -> StartOver Main")]
    [InlineData("Missing Broken Missing -> StartOver Main")]
    [InlineData("Missing Missing Missing -> FirstRun Main")]
    public void The_choice_follows_the_files_states(string row)
    {
        var parts = row.Split(' ');
        var choice = Choose(Enum.Parse<Kind>(parts[0]), State(parts[1]), State(parts[2]));
        Assert.Equal(Enum.Parse<Plan>(parts[4]), choice.Plan);
        Assert.Equal(Enum.Parse<Copy>(parts[5]), choice.From);
    }

    private static FileState State(string text)
        => new(Enum.Parse<Kind>(text.TrimEnd('+')), text.EndsWith('+') ? Older.AddMinutes(5) : Older);
}
