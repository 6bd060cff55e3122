using Qorv.App;
using Qorv.Data;

namespace Qorv.Meta.Inventory;

/// <summary>Describer of one effect's text. No describer exists yet, so the registry hands out nothing.</summary>
public abstract class ItemEffect : DataWithOption<EffectID>
{
    public EffectData? effectData;

    public abstract string GetLocalizeEffect();
}

public sealed class ItemEffectFactory : FactoryGeneric<EffectID, ItemEffect> { }
