namespace PetalSalon.Game.Shell;

/// <summary>
/// One sum of the grown-up gate: two numbers from 3 to 9, and three answers in a random order.
/// The wrong answers are drawn so the right one is the lowest, the middle or the highest value
/// equally often, so neither its place nor its size gives it away.
/// </summary>
public sealed class GateQuestion
{
    public const int Smallest = 3, Largest = 9;

    private GateQuestion(int a, int b, int[] answers, int right)
    {
        A = a;
        B = b;
        Answers = answers;
        Right = right;
    }

    public int A { get; }
    public int B { get; }

    /// <summary>The three answers in the order they are shown.</summary>
    public IReadOnlyList<int> Answers { get; }

    /// <summary>Where the right answer is shown.</summary>
    public int Right { get; }

    public static GateQuestion Draw(Random random)
    {
        var a = random.Next(Smallest, Largest + 1);
        var b = random.Next(Smallest, Largest + 1);
        var product = a * b;
        var below = Near(product, -1, a, b);
        var above = Near(product, +1, a, b);
        // how many wrong answers lie below the right one: 2 makes it the highest, 0 the lowest
        var lower = random.Next(0, 3);
        var values = new List<int> { product };
        values.AddRange(Pick(random, below, lower));
        values.AddRange(Pick(random, above, 2 - lower));
        var order = values.OrderBy(_ => random.Next()).ToArray();
        return new GateQuestion(a, b, order, Array.IndexOf(order, product));
    }

    /// <summary>Answers a grown-up might slip to, on one side of the product: one row more or less, or a near miss.</summary>
    private static int[] Near(int product, int side, int a, int b) =>
        new[] { a, b, 1, 2, 10 }.Select(step => product + side * step).Where(v => v > 0).Distinct().ToArray();

    private static IEnumerable<int> Pick(Random random, int[] candidates, int count) =>
        candidates.OrderBy(_ => random.Next()).Take(count).ToArray();
}
