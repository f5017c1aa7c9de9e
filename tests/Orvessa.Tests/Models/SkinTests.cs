/*
 * Checks the painted dragon skins and the pictures made from them. Textures are compared by their
 * pixels as well as by name, so two skins that differ in name alone are caught. Breeds and skins
 * are addressed by index, and the element skins of breed 0 are pinned to fixed positions, so
 * reordering them fails here.
 */
using Hearth.Rendering;
using Vantorin.Content.Models.Dragon;

namespace Orvessa.Tests.Models;

public class SkinTests
{
    [Fact]
    public void EveryBreedHasElevenDistinctSkins()
    {
        foreach (var breed in DragonBreeds.All)
        {
            var skins = DragonSkins.ForBreed(breed.Index);
            Assert.True(skins.Count >= 11, $"{breed.Name} has {skins.Count} skins");
            var textures = Enumerable.Range(0, skins.Count).Select(i => (Texture2D)DragonSkins.Material(breed.Index, i).MainTexture!).ToArray();
            for (int a = 0; a < textures.Length; a++)
            for (int b = a + 1; b < textures.Length; b++)
                Assert.False(textures[a].Pixels.AsSpan().SequenceEqual(textures[b].Pixels), $"{breed.Name}: skins {a} and {b} look the same");
            Assert.Equal(skins.Count, skins.Select(s => s.Name).Distinct().Count());
        }
    }

    [Fact]
    public void PatternsPaintTheBodyAndPaletteCellsHoldTheDetailColours()
    {
        var skin = DragonSkins.Get(0, 7);
        var tex = DragonSkins.Paint(skin);
        Assert.Equal(DragonSkins.TextureSize, tex.Width);
        var uv = DragonSkins.CellUv(DragonSkins.Cell.Eye);
        // Texture coordinates run from 0 to 1, so they are scaled by the size and cut down to a
        // whole pixel.
        var eye = tex.GetPixel((int)(uv.X * tex.Width), (int)(uv.Y * tex.Height));
        Assert.Equal(skin.Eye.R, eye.R, 2);
        // A patterned body has more than two colours in its body rows.
        var body = new HashSet<uint>();
        for (int y = 0; y < 56; y++)
        for (int x = 0; x < tex.Width; x++)
            body.Add(BitConverter.ToUInt32(tex.Pixels, (y * tex.Width + x) * 4));
        Assert.True(body.Count > 8);
    }

    [Fact]
    public void BreedZeroElementSkinsMatchTheirElements()
    {
        Assert.Equal("Nature", DragonSkins.Get(0, 3).Name);
        Assert.Equal("Ice", DragonSkins.Get(0, 5).Name);
        Assert.Equal("Fire", DragonSkins.Get(0, 7).Name);
        Assert.Equal("Air", DragonSkins.Get(0, 10).Name);
        // Breed 0 has skins 0 to 10, so 11 is the first index out of range and must throw instead
        // of wrapping round.
        Assert.Throws<ArgumentOutOfRangeException>(() => DragonSkins.Get(0, 11));
    }
}

public class SkinPictureTests
{
    [Fact]
    public void EachSkinHasADistinctMaleAndFemalePicture()
    {
        var seen = new HashSet<string>();
        foreach (var breed in DragonBreeds.All)
        for (int s = 0; s < DragonSkins.ForBreed(breed.Index).Count; s++)
        foreach (var sex in new[] { DragonSex.Male, DragonSex.Female })
        {
            var sprite = SkinPictures.Get(breed.Index, s, sex);
            var tex = (Texture2D)sprite.Texture;
            Assert.Equal(0f, tex.GetPixel(0, 0).A);
            Assert.Equal(1f, tex.GetPixel(SkinPictures.Size / 2, SkinPictures.Size / 2).A);
            // Arrays in a set would compare by reference, so the pixels are turned into text to
            // compare by content. The set spans the breeds, so a picture may not recur in another
            // breed either.
            Assert.True(seen.Add(Convert.ToBase64String(tex.Pixels)), $"{sprite.Name} repeats another picture");
        }
        // A second request must hand back the same sprite object, not an equal new one.
        Assert.Same(SkinPictures.Get(0, 7, DragonSex.Male), SkinPictures.Get(0, 7, DragonSex.Male));
    }
}
