using Exhibition.Engine.Geometry;
using Exhibition.Engine.Objects;

namespace Exhibition.Engine.Rendering;

/// <summary>
/// Draws a mesh with one material per sub-mesh (this engine's meshes have one, so the first material is
/// used). <see cref="Material"/> gives this renderer its own copy on first use, so changing it leaves
/// other renderers of the shared material alone; <see cref="SharedMaterial"/> is the shared one.
/// </summary>
public sealed class MeshRenderer : Component, ICopyableComponent
{
    private Material?[] materials = [null];
    private bool ownsFirst;

    internal int RegistryIndex = -1;

    public Mesh? Mesh { get; set; }

    public Material? SharedMaterial
    {
        get => materials.Length > 0 ? materials[0] : null;
        set
        {
            if (materials.Length == 0)
            {
                materials = [value];
            }
            else
            {
                materials[0] = value;
            }

            ownsFirst = false;
        }
    }

    /// <summary>This renderer's own material: the shared one is copied the first time it is read.</summary>
    public Material? Material
    {
        get
        {
            if (!ownsFirst && SharedMaterial is { } shared)
            {
                materials[0] = new Material(shared);
                ownsFirst = true;
            }

            return SharedMaterial;
        }

        set
        {
            SharedMaterial = value;
            ownsFirst = value is not null;
        }
    }

    public IReadOnlyList<Material?> SharedMaterials
    {
        get => materials;
        set
        {
            materials = value?.ToArray() ?? [];
            ownsFirst = false;
        }
    }

    /// <summary>Set by the drawing back end after each frame: whether any camera drew this renderer.</summary>
    public bool IsVisible { get; set; }

    /// <summary>The mesh's box in world space (a point at the object's position without a mesh).</summary>
    public Bounds Bounds => Mesh is { } mesh
        ? mesh.Bounds.Transform(Transform.LocalToWorldMatrix)
        : new Bounds(Transform.Position, default);

    /// <summary>A renderer of the same mesh and the same (shared) materials.</summary>
    Component ICopyableComponent.Copy() => new MeshRenderer { Mesh = Mesh, SharedMaterials = materials, Enabled = Enabled };

    protected internal override void OnEnable() => World.Rendering.Add(this);

    protected internal override void OnDisable()
    {
        World.Rendering.Remove(this);
        IsVisible = false;
    }
}
