/*
 * Gives each member its own non-zero default, so a value left out of the file is recognisable.
 */
namespace Engine.Tests.Templates;

public sealed class TuningPart
{
    public int a = 11;
    public int b = 12;
}
