namespace BatoArena.Duel;

/// <summary>The countdown of a turn: from 6, one a second; at 0 the time is up and the turn ends a second later.</summary>
public static class TurnClock
{
    public const int StartValue = 6;
    public const string TimesUp = " TIMES UP! ";
    /// <summary>Seconds after the countdown's start before it first shows a number, and between numbers.</summary>
    public const float FirstTick = 0, TickEvery = 1;
    /// <summary>Seconds from "time is up" to the end of the turn, and to the countdown's text going away.</summary>
    public const float EndTurnAfter = 1, HideAfter = 2;

    /// <summary>One tick: the next value, and whether the time is up with it.</summary>
    public static (int Value, bool Up) Tick(int value) => (value - 1, value - 1 <= 0);
}
