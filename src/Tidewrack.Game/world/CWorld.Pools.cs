using System.Collections;
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.World;

public partial class CWorld
{
    /// <summary>The catalogs that own pools, in the order pools are made and templates are searched.</summary>
    private IEnumerable<CWorldGameObject[]?> PooledCatalogs()
    {
        yield return buildingItems;
        yield return gatheringItems;
        yield return otherSpawnableItems;
        yield return pickableItems;
        yield return aiobjects;
    }

    public void InitPools()
    {
        foreach (var catalog in PooledCatalogs())
        {
            foreach (var template in catalog ?? Array.Empty<CWorldGameObject>())
            {
                if (template == null || !template.prefab.IsAlive())
                {
                    continue;
                }

                template.pool = new GameObject[Math.Max(template.poolSize, 0)];
                for (var i = 0; i < template.pool.Length; i++)
                {
                    template.pool[i] = CreatePooledInstance(template.prefab!);
                }
            }
        }
    }

    /// <summary>A new pool instance under the world, switched off before any of its callbacks run, so the
    /// record's state reaches it before its first activation.</summary>
    private GameObject CreatePooledInstance(GameObject original)
    {
        var holdTemplateOff = original.IsTemplate && original.ActiveSelf;
        if (holdTemplateOff)
        {
            original.SetActive(false);
        }

        try
        {
            var copy = GameObject.Instantiate(original, Transform);
            copy.SetActive(false);
            return copy;
        }
        finally
        {
            if (holdTemplateOff)
            {
                original.SetActive(true);
            }
        }
    }

    public GameObject? GetObjectFromPool(CWorldGameObject go)
    {
        try
        {
            var template = go.poolLocation;
            if (template == null)
            {
                ReconnectPoolLocation(go);
                template = go.poolLocation;
            }

            if (template == null)
            {
                throw new InvalidOperationException("no template of that name");
            }

            var pool = template.pool ?? throw new InvalidOperationException("the template has no pool");
            foreach (var instance in pool)
            {
                if (instance.IsAlive() && !instance.ActiveSelf)
                {
                    return instance;
                }
            }

            var prefab = template.prefab.IsAlive() ? template.prefab! : throw new InvalidOperationException("the template has no object");
            var grown = new GameObject[pool.Length + 1];
            Array.Copy(pool, grown, pool.Length);
            Log.Warning("no object in pool for: " + go.prefab?.Name);
            grown[^1] = CreatePooledInstance(prefab);
            Log.Info("[+]Resized pool: " + prefab.Name + " " + pool.Length + " " + grown.Length);
            template.poolResizedSize = pool.Length;
            go.poolResizedSize = pool.Length;
            template.pool = grown;
            return grown[^1];
        }
        catch (Exception ex) when (ex is InvalidOperationException or NullReferenceException or IndexOutOfRangeException)
        {
            Log.Error("EXCEPTION IN GetObjectFromPool : " + go.prefabName + " | " + ex.Message);
            return null;
        }
    }

    /// <summary>Links the record to the first pooled template of its name.</summary>
    /// <param name="templates">The templates by name (<see cref="TemplatesByName"/>) when many records are linked.</param>
    public void ReconnectPoolLocation(CWorldGameObject go, Dictionary<string, CWorldGameObject>? templates = null)
    {
        CWorldGameObject? found = null;
        if (templates != null)
        {
            found = go.prefabName != null ? templates.GetValueOrDefault(go.prefabName) : null;
        }
        else
        {
            foreach (var template in LiveTemplates())
            {
                if (template.prefab!.Name == go.prefabName)
                {
                    found = template;
                    break;
                }
            }
        }

        if (found != null)
        {
            go.prefab = found.prefab;
            go.poolLocation = found;
        }
    }

    /// <summary>Every pooled template with an object, by its object's name; of two with one name the first in the
    /// catalogs counts.</summary>
    public Dictionary<string, CWorldGameObject> TemplatesByName()
    {
        var byName = new Dictionary<string, CWorldGameObject>(StringComparer.Ordinal);
        foreach (var template in LiveTemplates())
        {
            byName.TryAdd(template.prefab!.Name, template);
        }

        return byName;
    }

    /// <summary>The pooled templates that have an object, catalog by catalog.</summary>
    private IEnumerable<CWorldGameObject> LiveTemplates()
    {
        foreach (var catalog in PooledCatalogs())
        {
            foreach (var template in catalog ?? Array.Empty<CWorldGameObject>())
            {
                if (template != null && template.prefab.IsAlive())
                {
                    yield return template;
                }
            }
        }
    }

    public IEnumerator LoadObject(CWorldGameObject obj, float time)
    {
        yield return new WaitSeconds(time);
        ShowRecord(obj);
    }

    /// <summary>Lends the record an instance at its place and switches it on with the record's state.</summary>
    private void ShowRecord(CWorldGameObject obj)
    {
        gameObj = GetObjectFromPool(obj);
        if (gameObj == null)
        {
            Log.Error("Loading object from pool error : no instance for " + obj.prefabName);
            return;
        }

        // A record that never had a rotation set holds the zero quaternion; it stands upright.
        var rotation = obj.rotation == default ? Quaternion.Identity : obj.rotation;
        gameObj.Transform.SetPositionAndRotation(obj.position, rotation);
        cwob = gameObj.GetComponent<CWorldObjectBase>();
        if (cwob == null || CurrentDay < cwob.dayAfterWhichAIWouldAppearOnMap)
        {
            return;
        }

        obj.worldObject = cwob;
        cwob.parameters.CopyFrom(obj.parameters);
        na = gameObj.GetComponent<NavMeshAgent>();
        na?.Warp(obj.position);
        gameObj.SetActive(true);
    }

    public IEnumerator HideObject(GameObject? obj, float time)
    {
        yield return new WaitSeconds(time);
        if (obj.IsAlive())
        {
            obj!.SetActive(false);
            obj.Transform.Position = movedown;
        }
    }

    /// <summary>Registers an object the player has just placed in the cell under it; shown through its pool.</summary>
    public void CreateObject(GameObject objPrefab, Transform transform, bool activate)
    {
        if (cells.Count == 0)
        {
            Log.Error($"CreateObject '{objPrefab.Name}': the world has no cells.");
            return;
        }

        (_replace_startX, _replace_startY) = ClampedCellOf(transform.Position);
        var cell = cells[_replace_startX][_replace_startY];
        var building = FirstTemplateOf(buildingItems, objPrefab);
        if (building != null)
        {
            cell.AddObject(PlacedRecord(building, transform, WorldTime));
        }
        else
        {
            // Every record lives on the game clock, which runs on across saves and loads.
            var now = WorldTime;
            AddPlacedRecord(cell, gatheringItems, objPrefab, transform, now);
            AddPlacedRecord(cell, otherSpawnableItems, objPrefab, transform, now);
            AddPlacedRecord(cell, pickableItems, objPrefab, transform, now);
            AddPlacedRecord(cell, aiobjects, objPrefab, transform, now);
        }

        if (!activate)
        {
            return;
        }

        foreach (var record in cell.objects)
        {
            if (!record.worldObject.IsAlive())
            {
                StartRoutine(LoadObject(record, 0.0001f));
            }
        }
    }

    private static CWorldGameObject? FirstTemplateOf(CWorldGameObject[]? catalog, GameObject objPrefab) =>
        catalog?.FirstOrDefault(t => t != null && ReferenceEquals(t.prefab, objPrefab));

    private static void AddPlacedRecord(CWorldCell cell, CWorldGameObject[]? catalog, GameObject objPrefab, Transform transform, float stamp)
    {
        if (FirstTemplateOf(catalog, objPrefab) is { } template)
        {
            cell.AddObject(PlacedRecord(template, transform, stamp));
        }
    }

    private static CWorldGameObject PlacedRecord(CWorldGameObject template, Transform transform, float stamp)
    {
        var parameters = new CWorldObjectBaseParameters();
        parameters.CopyFrom(template.prefab?.GetComponent<CWorldObjectBase>()?.parameters);
        parameters.time = stamp;
        return new CWorldGameObject(template)
        {
            parameters = parameters,
            position = transform.Position,
            rotation = transform.Rotation,
            prefab = template.prefab,
            prefabName = template.prefab?.Name,
            poolLocation = template,
            worldObject = null,
        };
    }

    /// <summary>The record takes a copy of its live object's state, after the object has written back what it
    /// keeps elsewhere (a container's slots), so a walk away or a save loses nothing.</summary>
    public static void TakeLiveParameters(CWorldGameObject record, CWorldObjectBase live)
    {
        live.WriteBackParameters();
        (record.parameters ??= new CWorldObjectBaseParameters()).CopyFrom(live.parameters);
    }
}
