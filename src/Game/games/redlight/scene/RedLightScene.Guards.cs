using System.Numerics;
using Engine;
using Game;

namespace HideAndSeek;

/// <summary>The four stewards: two flank the watcher, two stand on mustard towers halfway down the side walls.</summary>
public static partial class RedLightScene
{
    private static readonly GuardPlace[] GuardPlaces =
    {
        new(new Vector3(-7.5f, 0, 10.5f), 180f),
        new(new Vector3(7.5f, 0, 10.5f), 180f),
        new(new Vector3(-17.9f, 0, -30f), 90f, 2.6f),
        new(new Vector3(17.9f, 0, -30f), -90f, 2.6f),
    };

    private static readonly Color TowerMustard = new(0.86f, 0.64f, 0.2f);

    private static Gun[] BuildGuards(Node scenery) => SceneKit.Guards(scenery, GuardPlaces, ContestantLooks.Guard, TowerMustard);
}
