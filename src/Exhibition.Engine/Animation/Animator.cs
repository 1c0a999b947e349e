using System.Numerics;
using System.Text;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Objects;

namespace Exhibition.Engine.Animation;

/// <summary>
/// Plays a controller's state machines on the humanoid rig below its object. Parameters are set by name or by
/// name hash (<see cref="StringToHash"/>); every frame, after the Update callbacks, each layer moves its time on,
/// takes the first transition that may fire, and the layers' poses are written to the bones. Bones are the
/// objects named after <see cref="HumanBone"/>; their local position and rotation when bound are the rest pose.
/// </summary>
public sealed class Animator : Component, ICopyableComponent
{
    private readonly Transform?[] bones = new Transform?[HumanBones.Count];
    private readonly Quaternion[] restRotations = new Quaternion[HumanBones.Count];
    private readonly Vector3[] restPositions = new Vector3[HumanBones.Count];
    private readonly Pose output = new();
    private readonly Pose layerPose = new();
    private readonly Action evaluateFrame;
    private AnimatorController? controller;
    private ControllerGraph? graph;
    private ParameterValue[] values = [];
    private LayerPlayer[] layers = [];
    private World? hookedWorld;
    private bool bound;
    private bool restCaptured;
    private float skipped;
    private int framesSinceEvaluation;

    public Animator() => evaluateFrame = EvaluateFrame;

    /// <summary>Setting a controller checks it, starts every layer in its default state and every parameter at its default.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            var compiled = value?.Graph;
            controller = value;
            graph = compiled;
            values = new ParameterValue[compiled?.Parameters.Length ?? 0];
            for (var i = 0; i < values.Length; i++)
            {
                var slot = compiled!.Parameters[i];
                values[i] = new ParameterValue { Float = slot.DefaultFloat, Int = slot.DefaultInt, Bool = slot.DefaultBool };
            }

            layers = compiled is null ? [] : [.. compiled.Layers.Select(l => new LayerPlayer(l))];
        }
    }

    /// <summary>Playback speed of every layer.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Poses the rig every this many frames (with the time of all of them): far figures may animate at a lower rate.</summary>
    public int EvaluateEvery { get; set; } = 1;

    /// <summary>Whether the clips' root velocity moves this object.</summary>
    public bool ApplyRootMotion { get; set; }

    public int LayerCount => layers.Length;

    /// <summary>The same hash the network relay uses: 32-bit FNV-1a over the name's UTF-8 bytes.</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var hash = 2166136261u;
        foreach (var b in Encoding.UTF8.GetBytes(name))
        {
            hash ^= b;
            hash *= 16777619u;
        }

        return unchecked((int)hash);
    }

    public bool HasParameter(string name) => graph?.ByName.ContainsKey(name) == true;

    public Transform? GetBone(HumanBone bone)
    {
        if (!bound)
        {
            Rebind();
        }

        return bones[(int)bone];
    }

    public void SetFloat(string name, float value) => WriteFloat(Find(name), value);

    public void SetFloat(int nameHash, float value) => WriteFloat(Find(nameHash), value);

    public float GetFloat(string name) => Read(Find(name)).Float;

    public void SetInteger(string name, int value) => WriteInteger(Find(name), value);

    public void SetInteger(int nameHash, int value) => WriteInteger(Find(nameHash), value);

    public int GetInteger(string name) => Read(Find(name)).Int;

    public void SetBool(string name, bool value) => WriteBool(Find(name), value);

    public void SetBool(int nameHash, bool value) => WriteBool(Find(nameHash), value);

    public bool GetBool(string name) => Read(Find(name)).Bool;

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires.</summary>
    public void SetTrigger(string name) => WriteBool(Find(name), true, AnimatorParameterType.Trigger);

    public void SetTrigger(int nameHash) => WriteBool(Find(nameHash), true, AnimatorParameterType.Trigger);

    public void ResetTrigger(string name) => WriteBool(Find(name), false, AnimatorParameterType.Trigger);

    public void ResetTrigger(int nameHash) => WriteBool(Find(nameHash), false, AnimatorParameterType.Trigger);

    /// <summary>Whether a trigger is waiting to be used.</summary>
    public bool IsTriggerSet(string name) => Read(Find(name)).Bool;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        var player = Layer(layer);
        return Info(player, player.Current, player.CurrentTime);
    }

    /// <summary>The state fading in during a cross-fade; a default value otherwise.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        var player = Layer(layer);
        return player.InTransition ? Info(player, player.Next, player.NextTime) : default;
    }

    /// <summary>The name of the layer's current state (the one fading out during a cross-fade).</summary>
    public string GetCurrentStateName(int layer) => GetCurrentAnimatorStateInfo(layer).Name;

    public bool IsInTransition(int layer) => Layer(layer).InTransition;

    public float GetLayerWeight(int layer) => Layer(layer).Weight;

    public void SetLayerWeight(int layer, float weight) => Layer(layer).Weight = Math.Clamp(weight, 0f, 1f);

    public int GetLayerIndex(string layerName) => Array.FindIndex(layers, l => l.Graph.Name == layerName);

    /// <summary>Switches the layer to the state at once, <paramref name="normalizedTime"/> into its clip.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        if (FindState(stateName, layer) is { } state)
        {
            Layer(layer).Play(state, normalizedTime);
        }
    }

    /// <summary>Fades from what the layer plays now to the state over <paramref name="seconds"/>.</summary>
    public void CrossFade(string stateName, float seconds, int layer = 0, float normalizedOffset = 0f)
    {
        if (FindState(stateName, layer) is { } state)
        {
            Layer(layer).CrossFade(state, seconds, normalizedOffset);
        }
    }

    /// <summary>Finds the bones below this object again and takes their present local values as the rest pose (after the rig was rebuilt).</summary>
    public void Rebind()
    {
        FindBones();
        for (var i = 0; i < bones.Length; i++)
        {
            if (bones[i] is { } bone)
            {
                restRotations[i] = bone.LocalRotation;
                restPositions[i] = bone.LocalPosition;
            }
        }

        restCaptured = true;
    }

    /// <summary>Moves every layer on by <paramref name="deltaTime"/> seconds (times <see cref="Speed"/>) and poses the rig.</summary>
    public void Evaluate(float deltaTime)
    {
        if (graph is null)
        {
            return;
        }

        if (!bound)
        {
            if (restCaptured)
            {
                FindBones();
            }
            else
            {
                Rebind();
            }
        }

        var dt = deltaTime * Speed;
        foreach (var layer in layers)
        {
            layer.Advance(dt, values, graph.Parameters);
        }

        layers[0].Sample(output);
        for (var l = 1; l < layers.Length; l++)
        {
            if (layers[l].Weight > 0f)
            {
                layers[l].Sample(layerPose);
                output.Override(layerPose, layers[l].Weight, layers[l].Graph.Mask);
            }
        }

        ApplyPose(dt);
    }

    Component ICopyableComponent.Copy()
    {
        var copy = new Animator { Speed = Speed, ApplyRootMotion = ApplyRootMotion, Enabled = Enabled };
        copy.Controller = controller;

        // The original may be posed right now; the copy keeps the original's rest pose instead of reading its bones.
        if (!restCaptured && !bound)
        {
            return copy;
        }

        Array.Copy(restRotations, copy.restRotations, restRotations.Length);
        Array.Copy(restPositions, copy.restPositions, restPositions.Length);
        copy.restCaptured = true;
        return copy;
    }

    protected internal override void OnEnable()
    {
        hookedWorld = World;
        hookedWorld.Updated += evaluateFrame;
    }

    protected internal override void OnDisable()
    {
        if (hookedWorld is not null)
        {
            hookedWorld.Updated -= evaluateFrame;
            hookedWorld = null;
        }
    }

    private void EvaluateFrame()
    {
        if (hookedWorld is not { } world)
        {
            return;
        }

        skipped += world.Clock.DeltaTime;
        if (++framesSinceEvaluation < EvaluateEvery)
        {
            return;
        }

        Evaluate(skipped);
        skipped = 0;
        framesSinceEvaluation = 0;
    }

    private void FindBones()
    {
        Array.Clear(bones);
        Collect(Transform);
        bound = true;
    }

    private void Collect(Transform node)
    {
        foreach (var child in node.Children)
        {
            if (HumanBones.TryParse(child.SceneObject.Name, out var bone) && bones[(int)bone] is null)
            {
                bones[(int)bone] = child;
            }

            Collect(child);
        }
    }

    private void ApplyPose(float dt)
    {
        for (var i = 0; i < bones.Length; i++)
        {
            var bone = bones[i];
            if (bone is null || bone.SceneObject.IsDestroyed)
            {
                continue;
            }

            var humanBone = (HumanBone)i;
            bone.LocalRotation = restRotations[i] * output.GetRotation(humanBone);
            bone.LocalPosition = restPositions[i] + output.GetPosition(humanBone);
        }

        if (ApplyRootMotion && output.RootVelocity != Vector3.Zero)
        {
            Transform.Position += Transform.TransformDirection(output.RootVelocity) * dt;
        }
    }

    private AnimatorStateInfo Info(LayerPlayer player, int state, float time)
    {
        var s = player.Graph.States[state];
        return new AnimatorStateInfo(s.Name, s.Hash, player.NormalizedTime(state, time), s.Length, s.Loop);
    }

    private LayerPlayer Layer(int layer) =>
        layer >= 0 && layer < layers.Length
            ? layers[layer]
            : throw new ArgumentOutOfRangeException(nameof(layer), "The animator has " + layers.Length + " layers; there is no layer " + layer + ".");

    private int? FindState(string stateName, int layer)
    {
        if (Layer(layer).Graph.StateIndex.TryGetValue(stateName, out var index))
        {
            return index;
        }

        Log.Warning("Animator state " + stateName + " does not exist on layer " + layer + ".");
        return null;
    }

    private int Find(string name)
    {
        if (graph is null)
        {
            return -1;
        }

        if (graph.ByName.TryGetValue(name, out var index))
        {
            return index;
        }

        Log.Warning("Animator parameter " + name + " does not exist.");
        return -1;
    }

    private int Find(int hash)
    {
        if (graph is null)
        {
            return -1;
        }

        if (graph.ByHash.TryGetValue(hash, out var index))
        {
            return index;
        }

        Log.Warning("Animator parameter with hash " + hash + " does not exist.");
        return -1;
    }

    private ParameterValue Read(int index) => index >= 0 ? values[index] : default;

    private bool Accepts(int index, AnimatorParameterType type, string what)
    {
        if (index < 0)
        {
            return false;
        }

        var slot = graph!.Parameters[index];
        if (slot.Type == type)
        {
            return true;
        }

        Log.Warning("Animator parameter " + slot.Name + " is a " + slot.Type + ", not a " + what + ".");
        return false;
    }

    private void WriteFloat(int index, float value)
    {
        if (Accepts(index, AnimatorParameterType.Float, "float"))
        {
            values[index].Float = value;
        }
    }

    private void WriteInteger(int index, int value)
    {
        if (Accepts(index, AnimatorParameterType.Int, "int"))
        {
            values[index].Int = value;
        }
    }

    private void WriteBool(int index, bool value, AnimatorParameterType type = AnimatorParameterType.Bool)
    {
        if (Accepts(index, type, type == AnimatorParameterType.Trigger ? "trigger" : "bool"))
        {
            values[index].Bool = value;
        }
    }
}
