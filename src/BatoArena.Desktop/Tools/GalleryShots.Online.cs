/*
 * Supplies the online moments that All appends to the end of the gallery's list. Each shot is only
 * a description until GalleryStage.Play runs its setup, so the board and the network are changed
 * in that shot's own fresh game. The board shots fill the leaderboard service first and press the
 * button after, so the rows are there when the board opens.
 */
using BatoArena.Platform;

namespace BatoArena.Desktop.Tools;

// The online windows: the name window, the connection notice and the board with the player's own place.
public static partial class GalleryShots
{
    /// <summary>Twenty rows of the top list with the gallery's player at a 0-based position (or not among them).</summary>
    private static void FillBoard(GalleryStage s, int own)
    {
        string[] names =
        {
            "Datu Puti", "Lapu Lapu", "Maria Clara", "Juan Tamad", "Bernardo C", "Tikbalang99", "KapreKing", "Mang Kanor", "Aling Nena", "Tita Baby",
            "Kuya Kim", "Ate Vi", "Bato Master", "Sipa Pro", "Tinikling", "Sarimanok", "Bakunawa", "Diwata", "Pandesal", "Halo Halo",
        };
        var service = s.Game.Leaderboard!;
        var rows = new List<BoardEntry>();
        for (int i = 0; i < 20; i++)
        {
            bool mine = i == own;
            // Scores fall by 34 a row, from 935 at position 0 to 289 at position 19. An own of 20
            // or more matches no row, which leaves the player out of the list.
            rows.Add(new BoardEntry(i, mine ? RecordingLeaderboardService.DefaultDisplayName : names[i],
                mine ? RecordingLeaderboardService.DefaultPlayerId : "P" + i.ToString("D15"), 935 - i * 34));
        }
        service.Board = rows;
        // Inside the list the score repeats the player's row (own 6 gives 935 - 204 = 731 in
        // both); beyond it, 131 stays below the last row's 289.
        service.AroundPlayer = new() { new BoardEntry(own, RecordingLeaderboardService.DefaultDisplayName, RecordingLeaderboardService.DefaultPlayerId, own < 20 ? 935 - own * 34 : 131) };
    }

    private static IEnumerable<GalleryShot> OnlineShots()
    {
        yield return new("online-name-window", "Online", "The name window over its dark cover", s => { s.Press("username_holder"); s.Wait(0.3); });
        yield return new("online-name-typed", "Online", "A name typed: the cover goes once it is long enough",
            s => { s.Press("username_holder"); s.Game.Screens.NameEntry = "Mang Kanor"; s.Wait(0.3); });
        // The network goes down before the press, because the press decides between window and
        // notice.
        yield return new("online-no-connection", "Online", "No connection: the notice instead of the window",
            s => { s.Game.Network!.IsReachable = false; s.Press("username_holder"); s.Wait(0.3); });
        yield return new("online-board-top20", "Online", "The top 20 with the player's own row in red",
            s => { FillBoard(s, 6); s.Press("button_leaderboard"); s.Wait(0.6); });
        yield return new("online-board-own-place", "Online", "The player's own place under the top 20",
            s => { FillBoard(s, 24); s.Press("button_leaderboard"); s.Wait(0.6); });
    }
}
