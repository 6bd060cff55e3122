namespace Qorv.Data;

/// <summary>Card types; numbers from 2000 to 2999 draw artifacts, the others weapons.</summary>
public enum CardType
{
    WeaponTierD = 1000, WeaponTierC = 1001, WeaponTierB = 1002, WeaponTierA = 1003, WeaponTierS = 1004,
    WeaponFullTier = 1005,
    ArtifactTierD = 2000, ArtifactTierC = 2001, ArtifactTierB = 2002, ArtifactTierA = 2003, ArtifactTierS = 2004,
    ArtifactFullTier = 2005,
}

/// <summary>One row of a random-card table: a weapon or artifact id and its relative weight.</summary>
public class RandomCardConfigData
{
    public int id;
    public float rate;
}

/// <summary>The weighted table of one card type, "Configs/feature/random_card/&lt;number&gt;".</summary>
public class RandomCardCollection : DataCollection<RandomCardConfigData>
{
    private float[]? _rates;

    /// <summary>The rows' weights in row order, built once.</summary>
    public IReadOnlyList<float> Rates
    {
        get
        {
            if (_rates is not null) return _rates;
            var rates = new float[dataGroups.Length];
            for (var i = 0; i < rates.Length; i++) rates[i] = dataGroups[i].rate;
            return _rates = rates;
        }
    }
}
