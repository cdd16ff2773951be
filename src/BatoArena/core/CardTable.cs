using BatoArena.Platform;

namespace BatoArena.Core;

/// <summary>
/// The duel's table as it moves: the player's three cards, the opponent's face-down card and its three faces,
/// their places (in the cards' local interface coordinates) and how fast they get there. It takes the nodes and
/// the tweener, nothing else of the game: the turn cycle says what moves, the table moves it.
/// </summary>
public sealed class CardTable
{
    /// <summary>A tween "at once".</summary>
    public const float AtOnce = 0.015f;
    /// <summary>Card moves and flips.</summary>
    public const float CardMove = 0.15f;

    public const float HandY = -940f, RockHandX = -222f, PaperHandX = 0f, ScissorHandX = 222f;
    public const float PlayedX = -155f, PlayedY = 415f;
    public const float EnemyPlayedX = 155f, EnemyPlayedY = 415f;
    public const float EnemyWaitingX = 1500f;
    public const float WinnerX = 0f, WinnerY = 150f, WinnerScale = 1.25f;
    public const float BelowScreenY = -1500f;
    /// <summary>Degrees the played card leans.</summary>
    public const float PlayedTilt = 6f;

    private readonly Tweener tween;
    private readonly SceneNode rock, paper, scissor, backCard;

    /// <summary>The player's cards: rock, paper, scissors.</summary>
    public SceneNode[] Cards { get; }
    /// <summary>The opponent's faces: rock, paper, scissors.</summary>
    public SceneNode[] Faces { get; }

    public CardTable(Tweener tween, SceneNode rock, SceneNode paper, SceneNode scissor, SceneNode backCard, SceneNode enemyRock, SceneNode enemyPaper, SceneNode enemyScissor)
    {
        this.tween = tween;
        (this.rock, this.paper, this.scissor, this.backCard) = (rock, paper, scissor, backCard);
        Cards = new[] { rock, paper, scissor };
        Faces = new[] { enemyRock, enemyPaper, enemyScissor };
    }

    /// <summary>A card is dealt into the hand: full size, straight, at the hand's height, then <paramref name="dealt"/>.</summary>
    public void Deal(SceneNode card, Action dealt)
    {
        tween.ScaleTo(card, 1, 1, 0.35f);
        tween.To(card, TweenProperty.Rotation, 0, 0.15f);
        tween.To(card, TweenProperty.LocalY, HandY, 0.15f, onComplete: dealt);
    }

    /// <summary>A card to a place; the played card sits a little tilted, as if just laid down, elsewhere it stands straight.</summary>
    public void Move(SceneNode card, float x, float y, float duration)
    {
        tween.To(card, TweenProperty.LocalY, y, duration);
        tween.To(card, TweenProperty.LocalX, x, duration);
        tween.To(card, TweenProperty.Rotation, x == PlayedX && y == PlayedY ? PlayedTilt : 0, duration);
    }

    /// <summary>A card to the table (<paramref name="played"/>) or back to its place in the hand.</summary>
    public void Place(SceneNode card, bool played, float duration) =>
        Move(card, played ? PlayedX : HandX(card), played ? PlayedY : HandY, duration);

    /// <summary>All three cards back in the hand.</summary>
    public void ToHand(float duration)
    {
        Move(rock, RockHandX, HandY, duration);
        Move(paper, PaperHandX, HandY, duration);
        Move(scissor, ScissorHandX, HandY, duration);
    }

    /// <summary>The duel is over: the player's cards wait below the screen for the next deal.</summary>
    public void BelowScreen()
    {
        Move(rock, RockHandX, BelowScreenY, AtOnce);
        Move(paper, PaperHandX, BelowScreenY, AtOnce);
        Move(scissor, ScissorHandX, BelowScreenY, AtOnce);
    }

    private float HandX(SceneNode card) => ReferenceEquals(card, rock) ? RockHandX : ReferenceEquals(card, paper) ? PaperHandX : ScissorHandX;

    /// <summary>The winning card of a turn is held up, straight and larger.</summary>
    public void Highlight(SceneNode card)
    {
        tween.To(card, TweenProperty.Rotation, 0, CardMove);
        tween.MoveLocal(card, WinnerX, WinnerY, CardMove);
        tween.ScaleTo(card, WinnerScale, WinnerScale, CardMove);
    }

    /// <summary>The opponent's face-down card slides onto the table.</summary>
    public void BackCardPlayed() => tween.To(backCard, TweenProperty.LocalX, EnemyPlayedX, CardMove);

    /// <summary>The face-down card turns away (its width to 0), so that the face can show.</summary>
    public void BackCardTurned() => tween.To(backCard, TweenProperty.ScaleX, 0, CardMove);

    /// <summary>The face-down card back off the table, its width whole again.</summary>
    public void BackCardWaiting()
    {
        tween.To(backCard, TweenProperty.LocalX, EnemyWaitingX, AtOnce);
        tween.To(backCard, TweenProperty.ScaleX, 1, AtOnce);
    }

    /// <summary>The opponent's faces hidden at their place on the table.</summary>
    public void FacesPutAway()
    {
        foreach (var face in Faces)
        {
            tween.MoveLocal(face, EnemyPlayedX, EnemyPlayedY, AtOnce);
            face.Active = false;
        }
    }

    /// <summary>A face turned over on the table: its width to full.</summary>
    public void Reveal(SceneNode face) => tween.To(face, TweenProperty.ScaleX, 1, CardMove);

    /// <summary>Every face at once to a width of <paramref name="x"/> and its full height.</summary>
    public void ScaleFaces(float x)
    {
        foreach (var face in Faces) tween.ScaleTo(face, x, 1, AtOnce);
    }
}
