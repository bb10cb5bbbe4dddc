using System.Numerics;

namespace Tumblo.Game.Tests.Effects;

public class EndChapterShowTests
{
    public static TheoryData<float, float> Canvases => new()
    {
        { 1080, 1920 }, // 9:16
        { 1080, 2400 }, // a tall phone
        { 1440, 1920 }, // 3:4
        { 3413, 1920 }, // a 16:9 desktop window
    };

    [Theory, MemberData(nameof(Canvases))]
    public void BurstsStayOnScreenClearOfTheTopBarAndMostlyBesideTheCard(float w, float h)
    {
        var card = new UiRect(w / 2 - 440, h / 2 - 560, 880, 1120);
        var shots = EndChapterShow.Plan(new Vector2(w, h), card);

        Assert.InRange(shots.Count, 3, 20);
        foreach (var s in shots)
        {
            Assert.InRange(s.to.X, 0, w);
            Assert.InRange(s.to.Y, 0, h - EndChapterShow.TopReserve);
            Assert.True(s.radius > 0);
            Assert.Equal(s.from, s.At(0));
            Assert.True(Vector2.Distance(s.to, s.At(1)) < 1e-3f);
        }
        bool Hidden(Vector2 p) => p.X > card.xMin && p.X < card.xMax && p.Y > card.yMin && p.Y < card.yMax - 80;
        // the card is drawn over the layer the shells burst in, so a burst in its middle would not be seen
        Assert.True(shots.Count(s => !Hidden(s.to)) * 2 > shots.Count, "most bursts should go off where they can be seen");
    }
}
