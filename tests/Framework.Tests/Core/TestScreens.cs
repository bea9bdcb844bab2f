/*
 * Supplies the screens of the stack tests, which differ only in type name. Their shared base notes
 * that name in a static list on each Back and then lets the normal Back run.
 */
using Kolvex;

namespace Framework.Tests.Core;

/// <summary>Screens of the stack tests; their templates live under the tests' own "Test/States/".</summary>
public abstract class RecordingScreen : GameState
{
    /// <summary>
    /// Shared by all screens and never emptied here, so a test that reads it must clear it first.
    /// </summary>
    public static readonly List<string> Backs = new();

    public override void Back()
    {
        Backs.Add(GetType().Name);
        base.Back();
    }
}

public sealed class State_A : RecordingScreen { }
public sealed class State_B : RecordingScreen { }
public sealed class State_World : RecordingScreen { }
public sealed class State_Missing : RecordingScreen { }
public sealed class Popup_One : RecordingScreen { }
public sealed class Popup_Two : RecordingScreen { }
public sealed class Popup_Three : RecordingScreen { }
public sealed class Popup_Missing : RecordingScreen { }
