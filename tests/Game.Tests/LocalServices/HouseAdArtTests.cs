/*
 * Checks that the picture of each house ad fits the unit square centred on the origin that its
 * card shows.
 */
using MergeBattle.Engine;
using MergeBattle.Game.Services.Local;

namespace MergeBattle.Game.Tests.LocalServices;

public class HouseAdArtTests
{
    public static TheoryData<string> Ads => new(HouseAds.All.Select(a => a.Title));

    [Theory]
    [MemberData(nameof(Ads))]
    public void Each_house_ad_picture_stays_inside_its_square(string title)
    {
        // Single requires titles to be unique.
        var art = HouseAds.All.Single(a => a.Title == title).Art;
        var (min, max) = Shapes.Bounds(art);
        // The small margin absorbs float rounding.
        Assert.True(min.X >= -0.5f - 1e-4f && min.Y >= -0.5f - 1e-4f && max.X <= 0.5f + 1e-4f && max.Y <= 0.5f + 1e-4f,
            $"{title} covers {min} to {max}, outside the unit square its card shows");
    }
}
