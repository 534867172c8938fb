/*
 * Holds ring templates by difficulty for the tower, which appends the lists its tier allows to one
 * pool; the getters return the arrays themselves, not copies.
 */
using Quorvane.Engine.Core;

namespace Quorvane.Gameplay;

/// <summary>The three lists of ring templates a level draws from.</summary>
public sealed class ObstacleVariantData
{
    public GameObject[] _obstacleEasyList = Array.Empty<GameObject>();
    public GameObject[] _obstacleMediumList = Array.Empty<GameObject>();
    public GameObject[] _obstacleHardList = Array.Empty<GameObject>();

    public GameObject[] GetEasyList => _obstacleEasyList;

    public GameObject[] GetMediumList => _obstacleMediumList;

    public GameObject[] GetHardList => _obstacleHardList;
}
