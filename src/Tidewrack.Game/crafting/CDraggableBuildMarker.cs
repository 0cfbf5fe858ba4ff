using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Crafting;

/// <summary>The build-mode placement marker: it stands on the ground beside the player when switched on, follows
/// a finger dragged from its grid across the build camera's view, and its content (the placement pose, parent of
/// the preview) turns in quarter turns. Its grid shows whether the spot is free.</summary>
public class CDraggableBuildMarker : Component
{
    public const string BlockMeshTag = "BlockMesh";

    /// <summary>How far a drag may start from the camera.</summary>
    public const float DragRayLength = 200f;

    /// <summary>How far from the player the marker is pulled back when it is switched on.</summary>
    public const float EnableReach = 10f;

    public Renderer? gridRenderer;
    public GameObject? grid;
    public Transform? contentTransform;
    public bool isSnapToGrid = true;
    public float gridSize = 1f;
    public int layer;
    public bool started;
    public CGameManager? gameManager;
    public bool isBlocked;
    public Color normalColor = new(0.2f, 1f, 0.2f, 0.5f);
    public Color blockedColor = new(1f, 0.2f, 0.2f, 0.5f);
    public float maxBuildDistance = 30f;

    private Vector3 PlayerPosition
    {
        get
        {
            var hub = gameManager.IsAlive() ? gameManager : CGameManager.HasManager ? CGameManager.manager : null;
            var player = hub?.playerObjectTransform;
            return player != null && player.GameObject.IsAlive() ? player.Position : Transform.Position;
        }
    }

    protected override void OnCreate()
    {
        gameManager = CGameManager.HasManager ? CGameManager.manager : null;
        layer = Layers.GetMask("Builder", "Clickable");
    }

    /// <summary>Each time build mode starts: beside the player, on the grid, free, with the normal colour.</summary>
    protected override void OnEnable()
    {
        var player = PlayerPosition;
        Transform.Position = new Vector3(player.X + 1f, 0f, player.Z);
        SnapToGrid();
        if (grid.IsAlive())
        {
            grid.Transform.Position = Transform.Position;
        }

        BuildIsBlocked(false);
        if (grid.IsAlive())
        {
            grid.SetActive(true);
        }

        layer = Layers.GetMask("Builder", "Clickable");
    }

    protected override void OnDisable()
    {
        started = false;
        if (grid.IsAlive())
        {
            grid.SetActive(false);
        }
    }

    protected override void OnUpdate()
    {
        if (Input.WorldTapDown)
        {
            started = StartsDrag();
        }
        else if (!Input.TryGetPrimaryTouch(out var touch) || touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            started = false;
        }

        if (started && GroundUnderPointer() is { } point)
        {
            Transform.Position = Dragged(point);
        }
    }

    /// <summary>A drag starts on anything of the builder and clickable layers (the marker's grid, the preview)
    /// that is no blocking mesh; a press on the interface never starts one.</summary>
    private bool StartsDrag()
    {
        var camera = Camera.Main;
        if (!camera.IsAlive())
        {
            return false;
        }

        var ray = camera.ScreenPointToRay(Input.PrimaryPointerPosition);
        return Physics.Raycast(ray, out var hit, DragRayLength, layer) && !hit.Collider!.GameObject.CompareTag(BlockMeshTag);
    }

    /// <summary>Where the ray through the pointer meets the ground plane y = 0; none when it runs level with it.</summary>
    private static Vector3? GroundUnderPointer()
    {
        var camera = Camera.Main;
        if (!camera.IsAlive())
        {
            return null;
        }

        var ray = camera.ScreenPointToRay(Input.PrimaryPointerPosition);
        if (MathF.Abs(ray.Direction.Y) < 1e-6f)
        {
            return null;
        }

        var distance = -ray.Origin.Y / ray.Direction.Y;
        return distance < 0f ? null : ray.GetPoint(distance) with { Y = 0f };
    }

    /// <summary>A dragged point held within reach of the player and truncated onto the grid.</summary>
    public Vector3 Dragged(Vector3 point)
    {
        point.Y = 0f;
        if (!isSnapToGrid)
        {
            return point;
        }

        var player = PlayerPosition;
        if (Vector3.Distance(point, player) > maxBuildDistance)
        {
            point = player + Vector3.Normalize(point - player) * maxBuildDistance;
        }

        return new Vector3(Truncated(point.X), 0f, Truncated(point.Z));
    }

    private float Truncated(float value) => gridSize > 0f ? value - value % gridSize : value;

    /// <summary>Pulls the marker within reach of the player and puts it on the grid, one step past the truncated
    /// value.</summary>
    public void SnapToGrid()
    {
        var player = PlayerPosition;
        var at = Transform.Position;
        if (Vector3.Distance(at, player) > EnableReach)
        {
            at = player + Vector3.Normalize(at - player) * EnableReach;
        }

        if (gridSize > 0f)
        {
            at = new Vector3(gridSize + Truncated(at.X), at.Y, gridSize + Truncated(at.Z));
        }

        Transform.Position = at;
    }

    public void BuildIsBlocked(bool blocked)
    {
        if (gridRenderer.IsAlive())
        {
            gridRenderer.Material.Color = blocked ? blockedColor : normalColor;
        }

        isBlocked = blocked;
    }

    public void ClickReporter(string command)
    {
        switch (command)
        {
            case "left":
                Turn(90f);
                break;
            case "right":
                Turn(-90f);
                break;
            case "check":
                if (CGameManager.HasManager && CGameManager.manager!.playerInventory.IsAlive())
                {
                    CGameManager.manager.playerInventory.CraftAndPlaceObjectFromInventoryToWorld();
                }

                break;
        }
    }

    private void Turn(float degrees)
    {
        var content = contentTransform ?? Transform;
        content.Rotation = Quat.AngleAxis(degrees, Vector3.UnitY) * content.Rotation;
    }
}
