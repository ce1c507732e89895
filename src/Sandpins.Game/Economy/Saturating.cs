namespace Sandpins.Game.Economy;

/// <summary>
/// Sums of money and counts that stop at the largest (or smallest) value their type holds instead of wrapping round:
/// a balance at the top that earns more stays at the top, it never turns into a debt.
/// </summary>
public static class Saturating
{
    public static long Add(long a, long b) => long.CreateSaturating((Int128)a + b);

    public static int Add(int a, int b) => int.CreateSaturating((long)a + b);
}
