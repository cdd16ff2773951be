namespace BatoArena.Characters;

/// <summary>The coin wallet the browser buys and upgrades with (the game's <c>StartGame</c>).</summary>
public interface ICoinPurse
{
    /// <summary>The balance as its label shows it.</summary>
    string GetMoney();
    void MinusMoney(int val);
    /// <summary>Writes the balance on the coin label again.</summary>
    void updateMoney();
}

/// <summary>The player's combatant as the browser sees it: it takes the shown fighter's animations and stands idle.</summary>
public interface IIdleFighter
{
    void goIdlePlayer();
}
