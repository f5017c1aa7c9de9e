/*
 * Paints a small round portrait in code, pixel by pixel, and keeps one sprite per breed, skin and
 * sex. Get looks in the shared dictionary and calls Paint on a miss. Paint works in a 0 to 1
 * picture space, so shapes do not depend on Size, and asks Inside whether a pixel's centre lies in
 * each outline. Shapes drawn later overwrite earlier ones, so the order of the tests is the
 * drawing order.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Hearth;
using Hearth.Rendering;

namespace Vantorin.Content.Models.Dragon;

/// <summary>
/// A skin's picture for map icons and family lists: a round badge with a dragon's head in the skin's colours.
/// The female badge has a pale rim and a finer head; the male a rim in the accent colour.
/// </summary>
public static class SkinPictures
{
    public const int Size = 64;
    /// <summary>
    /// GetOrAdd may run the painting twice if two threads miss the same key together, but both then
    /// receive the one stored sprite.
    /// </summary>
    private static readonly ConcurrentDictionary<(int, int, DragonSex), Sprite> sprites = new();

    public static Sprite Get(int breed, int skin, DragonSex sex) => sprites.GetOrAdd((breed, skin, sex), k =>
        new Sprite(Paint(DragonBreeds.Get(k.Item1), DragonSkins.Get(k.Item1, k.Item2), k.Item3))
        {
            Name = $"SkinPicture.{DragonBreeds.Get(k.Item1).Name}.{k.Item2}.{k.Item3}",
        });

    private static readonly Vector2[] head =
    {
        new(0.22f, 0.36f), new(0.42f, 0.27f), new(0.62f, 0.32f), new(0.84f, 0.44f), new(0.88f, 0.52f), new(0.6f, 0.55f),
        new(0.4f, 0.62f), new(0.3f, 0.8f), new(0.14f, 0.8f), new(0.15f, 0.52f),
    };
    private static readonly Vector2[] jaw = { new(0.58f, 0.55f), new(0.84f, 0.56f), new(0.62f, 0.65f), new(0.4f, 0.66f) };

    public static Texture2D Paint(DragonBreed breed, DragonSkin skin, DragonSex sex)
    {
        var tex = new Texture2D(Size, Size) { Name = $"SkinPicture.{skin.Name}.{sex}", Filter = true };
        // With HornLength 1 a male gets 0.12 + 0.25 = 0.37 and a female 0.12 + 0.175 = 0.295. The
        // tip may leave the picture, since the rim test cuts it off first.
        float hornLen = 0.12f + 0.25f * breed.HornLength * (sex == DragonSex.Female ? 0.7f : 1f);
        var horn = new[] { new Vector2(0.28f, 0.33f), new Vector2(0.4f, 0.29f), new Vector2(0.34f - hornLen, 0.28f - hornLen) };
        var rim = sex == DragonSex.Female ? Color.Lerp(skin.Belly, Color.White, 0.6f) : skin.Accent;
        var back = Color.Lerp(skin.Membrane, Color.White, 0.55f);
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            var p = new Vector2((x + 0.5f) / Size, (y + 0.5f) / Size);
            float r = Vector2.Distance(p, new Vector2(0.5f, 0.5f));
            Color c;
            if (r > 0.5f) c = Color.Clear;
            else if (r > 0.43f) c = rim;
            else
            {
                c = back;
                // The horn comes before the head so that the head hides its base; the eye and then
                // the pupil must stay last.
                if (Inside(p, horn)) c = skin.Horn;
                if (Inside(p, head)) c = p.Y > 0.5f ? Color.Lerp(skin.Back, skin.Belly, 0.35f) : skin.Back;
                if (Inside(p, jaw)) c = skin.Belly;
                if (Vector2.Distance(p, new Vector2(0.5f, 0.4f)) < 0.045f) c = skin.Eye;
                if (Vector2.Distance(p, new Vector2(0.51f, 0.4f)) < 0.018f) c = new Color(0.05f, 0.05f, 0.05f);
            }
            tex.SetPixel(x, y, c);
        }
        tex.Apply();
        return tex;
    }

    private static bool Inside(Vector2 p, Vector2[] poly)
    {
        bool inside = false;
        // Even-odd test: each edge crossed to the right of the point flips the result. Starting j
        // at the last corner includes the closing edge. Edges with equal Y fail the first
        // condition, so the division never meets zero.
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y) &&
                p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        }
        return inside;
    }
}
