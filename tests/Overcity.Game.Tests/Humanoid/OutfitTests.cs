/*
 * Checks the outfits as plain data, without a world: Outfits picks colours and marks, often from a
 * seed, and CharacterLook.Parts turns an outfit into named, coloured, sized parts. Most checks
 * look at those parts, because they show what a character wears. Seeds are small consecutive
 * numbers, so a failing outfit comes up again on the next run.
 */
using Overcity.Engine.Mathematics;
using Overcity.Game.Humanoid;

namespace Overcity.Game.Tests.Humanoid;

public sealed class OutfitTests
{
    /// <summary>
    /// The index is the seed, so a shorter list is the start of a longer one: the first 50 of 400
    /// are the same people as Pedestrians(50).
    /// </summary>
    private static IEnumerable<Outfit> Pedestrians(int n) => Enumerable.Range(0, n).Select(i => Outfits.Pedestrian((ulong)i));

    [Fact]
    public void Nobody_but_the_hero_wears_the_heros_blue_or_orange()
    {
        // 451 outfits in all: 400 pedestrians, the police and 50 gang members. The hero is left
        // out, as he is the one allowed these colours.
        var others = Pedestrians(400).Concat([Outfits.Police]).Concat(Enumerable.Range(0, 50).Select(i =>
            Outfits.Gang("Reds", Color.Hex("#C0282D"), OutfitMark.Bandana, (ulong)i)));
        foreach (var o in others)
            foreach (var part in CharacterLook.Parts(o))
                Assert.True(part.Color != Outfits.HeroBlue && part.Color != Outfits.HeroOrange, $"{o.Name} wears the hero's colour on {part.Name}");
    }

    [Fact]
    public void The_same_seed_dresses_the_same_person_and_seeds_vary_the_crowd()
    {
        Assert.Equal(Outfits.Pedestrian(42), Outfits.Pedestrian(42));
        var outfits = Pedestrians(60).ToList();
        // Sixty seeds need only give 6 shirts, 4 trousers and 4 skins, so the check catches a seed
        // that hardly matters without fixing the palette.
        Assert.True(outfits.Select(o => o.Shirt).Distinct().Count() >= 6);
        Assert.True(outfits.Select(o => o.Pants).Distinct().Count() >= 4);
        Assert.True(outfits.Select(o => o.Skin).Distinct().Count() >= 4);
    }

    public static TheoryData<string, string> Marks => new()
    {
        { "Police", "CapCrown" },
        { "Police", "Badge" },
        { "Hero", "Emblem" },
        { "GangBandana", "Bandana" },
        { "GangJacket", "JacketBack" },
    };

    [Theory]
    [MemberData(nameof(Marks))]
    public void Each_kind_of_character_carries_its_mark(string who, string part)
    {
        // Any name not listed falls through to the striped gang jacket, so a new row in Marks
        // needs its own arm here.
        var outfit = who switch
        {
            "Police" => Outfits.Police,
            "Hero" => Outfits.Hero,
            "GangBandana" => Outfits.Gang("Reds", Color.Hex("#C0282D"), OutfitMark.Bandana, 1),
            _ => Outfits.Gang("Greens", Color.Hex("#2E9E44"), OutfitMark.JacketStripes, 1),
        };
        Assert.Contains(CharacterLook.Parts(outfit), p => p.Name == part);
        // Marks belong to their wearers: a pedestrian never carries one.
        Assert.DoesNotContain(Pedestrians(50).SelectMany(CharacterLook.Parts), p => p.Name == part);
    }

    [Fact]
    public void A_body_has_every_segment_and_no_empty_part()
    {
        var parts = CharacterLook.Parts(Outfits.Pedestrian(5));
        foreach (var name in new[] { "Head", "Chest", "Pelvis", "LeftUpperArm", "RightForearm", "LeftHand", "RightThigh", "LeftShin", "RightFoot" })
            Assert.Contains(parts, p => p.Name == name);
        Assert.All(parts, p => Assert.True(p.Size.X > 0 && p.Size.Y > 0 && p.Size.Z > 0, p.Name));
    }
}
