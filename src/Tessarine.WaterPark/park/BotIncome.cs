namespace Tessarine.Park;

/// <summary>Money a visitor earns per slide level, by visitor level: 2, 9, 31, 104, 351, … (×27/8 from level 4 on).</summary>
public static class BotIncome
{
    public static ulong ForLevel(int level)
    {
        ulong income = 0;
        for (int i = 0; i < level; i++)
        {
            // saturate rather than wrap: a wrapped income would pay a top visitor almost nothing
            if (income > ulong.MaxValue / 3) return ulong.MaxValue;
            ulong t = 3 * income;
            ulong add = i < 3 ? (ulong)(i + 2) : t / 8;
            if (add < 1) add = 1;
            if (t > ulong.MaxValue - add) return ulong.MaxValue;
            income = t + add;
        }
        return income;
    }
}
