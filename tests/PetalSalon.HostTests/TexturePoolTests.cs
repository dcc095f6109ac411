using PetalSalon.Host.Drawing;

namespace PetalSalon.HostTests;

public class TexturePoolTests
{
    private static readonly (int, int) Background = (3840, 2160), Page = (2048, 2048), Customer = (1728, 1816);

    /// <summary>Kept sizes oldest first, how often each size was asked for, and which one goes.</summary>
    public static TheoryData<string, (int, int)[], (int, int)[], int> Cases => new()
    {
        { "a picture of one scene goes before the background every scene asks for", [Background, Customer], [Background, Background, Background, Customer], 1 },
        { "sizes asked for as often: the longest kept goes", [Page, Background], [Page, Background], 0 },
        { "the least asked for goes wherever it is kept", [Page, Customer, Background], [Page, Page, Customer, Background, Background], 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Past_its_budget_the_pool_lets_the_least_asked_for_size_go(string what, (int, int)[] kept, (int, int)[] asks, int expected)
    {
        var asked = asks.GroupBy(a => a).ToDictionary(g => g.Key, g => g.Count());
        Assert.True(expected == TexturePool.LeastAsked(kept, asked), what);
    }
}
