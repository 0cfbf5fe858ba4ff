using System.Numerics;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.World;

/// <summary>The world record of one island, entry "save" of its world archive. Key order is the file format.</summary>
public sealed class CWorldJSON
{
    public int worldSize;
    public Vector3 playerPosition;
    public List<CWorldCell> cells = new();
    public List<CWorldGameObject>? monumentsObjects;
    public string version = "";
    public List<CWorldObjectBaseParameters>? monumentDetaches;
    public List<CWorldObjectBaseParameters>? interiorsDetaches;
    public List<string>? questDialoguesStartStory;
    public bool isInHouse;
    public Vector3 currentExitPoint;
    public float currentDayTime = 5f;
    public EWeatherStates weatherCurrent;
    public bool isOnRaft;
    public float timeFromGameStart;
    public int currentWorldID;
}
