using System.Numerics;
using Orvandel.Platform;

namespace Orvandel;

/// <summary>The templates of the small things characters make: health flags, coins (and hearts) and arrows.</summary>
internal static class PickupTemplates
{
    public static readonly Color EnemyFlagStart = new(1f, 0f, 0f);

    /// <summary>
    /// A health flag: its first child is the cloth, whose colour the flag script sets; the pole comes second.
    /// It is turned to face the camera's view so the colour reads.
    /// </summary>
    public static Template<FlagScript> Flag() => new("Flag", () =>
    {
        var root = new SceneObject("Flag");
        root.Transform.LocalEulerAngles = new Vector3(0f, 45f, 0f);
        var flag = root.AddComponent<FlagScript>();
        flag.color = EnemyFlagStart;
        var cloth = new SceneObject("Cloth", root.Transform);
        var clothRenderer = cloth.AddComponent<MeshRenderer>();
        clothRenderer.Mesh = PickupModels.FlagCloth;
        clothRenderer.Material = new Material("Flag", EnemyFlagStart, unlit: true);
        var pole = new SceneObject("Pole", root.Transform);
        var poleRenderer = pole.AddComponent<MeshRenderer>();
        poleRenderer.Mesh = PickupModels.FlagPole;
        poleRenderer.Material = new Material("Flag pole", Color.White);
        return root;
    });

    /// <summary>A pickup with both looks, "ForestCoin" and "Heart"; the coin script shows one of them.</summary>
    public static Template<CoinScript> Coin() => new("Coin", () =>
    {
        var root = new SceneObject("Coin");
        var collider = root.AddComponent<SphereCollider>();
        collider.Radius = 0.22f;
        collider.IsTrigger = true;
        root.AddComponent<CoinScript>();
        Look(root, "ForestCoin", PickupModels.Coin, new Material("Coin", Color.White));
        Look(root, "Heart", PickupModels.Heart, new Material("Heart", Color.White)).SetActive(false);
        return root;
    });

    private static SceneObject Look(SceneObject root, string name, Mesh mesh, Material material)
    {
        var obj = new SceneObject(name, root.Transform);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        renderer.CastsBlobShadow = true;
        obj.AddComponent<Spinner>().degreesPerSecond = 200f;
        return obj;
    }

    /// <summary>An arrow pointing along +Z with a small trigger volume around its head.</summary>
    public static Template<ArcherArrowScript> Arrow() => new("Arrow", () =>
    {
        var root = new SceneObject("Arrow");
        var collider = root.AddComponent<BoxCollider>();
        collider.Center = new Vector3(0f, 0f, 0.12f);
        collider.Size = new Vector3(0.08f, 0.08f, 0.2f);
        collider.IsTrigger = true;
        root.AddComponent<ArcherArrowScript>();
        var model = new SceneObject("Model", root.Transform);
        var renderer = model.AddComponent<MeshRenderer>();
        renderer.Mesh = PickupModels.Arrow;
        renderer.Material = new Material("Arrow", Color.White);
        return root;
    });
}
