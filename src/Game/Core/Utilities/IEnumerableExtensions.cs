namespace Core.Extensions;

/// <summary>Sequence helpers, for setup and rare events.</summary>
public static class IEnumerableExtensions
{
    /// <summary>A uniformly chosen element; the type's default for an empty sequence.</summary>
    public static T? RandomElement<T>(this IEnumerable<T> list)
    {
        // Same as ordering by a fresh random key per element and taking the first, without the sort.
        T? best = default;
        float bestKey = float.PositiveInfinity;
        foreach (var item in list)
        {
            float key = Rng.Value;
            if (key < bestKey) { bestKey = key; best = item; }
        }
        return best;
    }
}
