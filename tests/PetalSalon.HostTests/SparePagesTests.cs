using PetalSalon.Host.Drawing;

namespace PetalSalon.HostTests;

public class SparePagesTests
{
    private sealed record Page(int Id);

    [Fact]
    public void Emptied_pages_are_kept_up_to_the_count_and_handed_out_again_before_any_is_made()
    {
        var letGo = new List<Page>();
        var spares = new SparePages<Page>(2, _ => 100, letGo.Add);
        Assert.Null(spares.Take());
        foreach (var id in new[] { 1, 2, 3 }) spares.Give(new Page(id));
        Assert.Equal([new Page(3)], letGo);
        Assert.Equal(200, spares.Bytes);
        Assert.Equal(new Page(2), spares.Take());
        Assert.Equal(100, spares.Bytes);
        spares.Clear();
        Assert.Equal([new Page(3), new Page(1)], letGo);
        Assert.False(spares.Any);
        Assert.Equal(0, spares.Bytes);
    }
}
