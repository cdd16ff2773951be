using System.Numerics;
using Raylib_cs;

namespace BatoArena.Desktop.Art;

public enum EmblemKind { Tank, Fighter, Mage }

public enum CardFace { Rock, Paper, Scissor, Back }

public static class UiArt
{
    public static void DrawEmblem(EmblemKind kind, Vector2 center, float size, float alpha) { }

    public static void DrawCard(CardFace face, Rectangle rect, float rotationDeg, float scaleX, float alpha, float glow) { }

    public static void DrawCoin(Vector2 center, float radius, float alpha) { }
}
