using Brakko.Engine;

namespace Brakko.Game;

/// <summary>The weapon templates of the play scene, one per catalogue entry in catalogue order, each made on first use.</summary>
public sealed class WeaponManager : Component
{
    public SceneObject?[] listWeapon = Array.Empty<SceneObject?>();

    /// <summary>Makes the template of the catalogue entry at an index.</summary>
    public Func<int, SceneObject>? makeTemplate;

    SceneObject Template(int k) => listWeapon[k] ??= makeTemplate!(k);

    /// <summary>The template of the first catalogue entry with this id.</summary>
    public SceneObject GetWeaponToAttack(int _weaponId)
    {
        var list = GameSession.Instance.WeaponDataList.listWeaponData;
        for (int k = 0; k < list.Count; k++)
        {
            if (list[k].id == _weaponId)
            {
                return Template(k);
            }
        }
        // Callers only pass the carried slots' ids; an unknown id is a broken player file or catalogue.
        Log.Error("No weapon template for id " + _weaponId);
        return Template(0);
    }

    /// <summary>The first catalogue entry with this id.</summary>
    public WeaponData LoadWeaponData(int _weaponId)
    {
        var list = GameSession.Instance.WeaponDataList.listWeaponData;
        for (int k = 0; k < list.Count; k++)
        {
            if (list[k].id == _weaponId)
            {
                return list[k];
            }
        }
        Log.Error("No catalogue entry for weapon id " + _weaponId);
        return list[0];
    }
}
