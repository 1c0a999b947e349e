/*
 * Turns the named data of an AnimatorController into arrays that refer to each other by index, so
 * a LayerPlayer can run without looking up names. AnimatorController.Graph calls Compile on first
 * use and keeps the result. Compile builds the parameter table first, because the conditions are
 * resolved against it, then each layer through CompileLayer, which resolves each transition
 * through CompileTransition. Faults found on the way are thrown as ArgumentException with the
 * place in the message. The graph holds no playing state: current states, times and parameter
 * values live with the players, so several can share one graph.
 */
namespace Exhibition.Engine.Animation;

/// <summary>A controller with every name resolved to an index, shared by all animators that play it.</summary>
internal sealed class ControllerGraph
{
    /// <summary>
    /// Expects names and hashes that are already unique, as Compile ensures: the indexer
    /// assignments below would silently replace an earlier entry with the same key.
    /// </summary>
    private ControllerGraph(ParameterSlot[] parameters, LayerGraph[] layers)
    {
        Parameters = parameters;
        Layers = layers;
        for (var i = 0; i < parameters.Length; i++)
        {
            ByName[parameters[i].Name] = i;
            ByHash[parameters[i].Hash] = i;
        }
    }

    public ParameterSlot[] Parameters { get; }

    public LayerGraph[] Layers { get; }

    public Dictionary<string, int> ByName { get; } = new(StringComparer.Ordinal);

    public Dictionary<int, int> ByHash { get; } = [];

    /// <summary>
    /// When this throws, the controller has stored no graph yet, so the next access to its Graph
    /// compiles again and reports the fault again.
    /// </summary>
    public static ControllerGraph Compile(AnimatorController controller)
    {
        var where = "Animator controller " + controller.Name;
        var parameters = new ParameterSlot[controller.Parameters.Count];
        var parameterIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        var hashes = new HashSet<int>();
        for (var i = 0; i < parameters.Length; i++)
        {
            var p = controller.Parameters[i] ?? throw new ArgumentException(where + ": parameter " + i + " is missing.");
            if (string.IsNullOrEmpty(p.Name))
            {
                throw new ArgumentException(where + ": parameter " + i + " has no name.");
            }

            var hash = Animator.StringToHash(p.Name);
            // Two different names with the same hash are refused too, with the same message,
            // because ByHash can lead to only one index per hash.
            if (!parameterIndex.TryAdd(p.Name, i) || !hashes.Add(hash))
            {
                throw new ArgumentException(where + ": the parameter name " + p.Name + " is used twice.");
            }

            // Slot i keeps the position of the parameter in the controller's list. Conditions and
            // triggers store that position, so an array of parameter values must follow the same
            // order.
            parameters[i] = new ParameterSlot(p.Name, hash, p.Type, p.DefaultFloat, p.DefaultInt, p.DefaultBool);
        }

        if (controller.Layers.Count == 0)
        {
            throw new ArgumentException(where + " has no layer.");
        }

        var layers = new LayerGraph[controller.Layers.Count];
        for (var l = 0; l < layers.Length; l++)
        {
            layers[l] = CompileLayer(where, controller.Layers[l], parameters, parameterIndex);
        }

        return new ControllerGraph(parameters, layers);
    }

    private static LayerGraph CompileLayer(string where, AnimatorLayer layer, ParameterSlot[] parameters, Dictionary<string, int> parameterIndex)
    {
        where += ", layer " + layer.Name;
        if (layer.States.Count == 0)
        {
            throw new ArgumentException(where + " has no state.");
        }

        // All state names are indexed before any transition is compiled, so a transition may lead
        // to a state that stands later in the list, or back to its own.
        var stateIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var s = 0; s < layer.States.Count; s++)
        {
            var state = layer.States[s];
            if (string.IsNullOrEmpty(state.Name) || !stateIndex.TryAdd(state.Name, s))
            {
                throw new ArgumentException(where + ": state " + s + " has no name or one used before.");
            }
        }

        if (!stateIndex.TryGetValue(layer.DefaultState, out var defaultState))
        {
            throw new ArgumentException(where + ": the default state " + layer.DefaultState + " does not exist.");
        }

        var states = new StateGraph[layer.States.Count];
        for (var s = 0; s < states.Length; s++)
        {
            var state = layer.States[s];
            var transitions = state.Transitions
                .Select(t => CompileTransition(where + ", state " + state.Name, t, stateIndex, parameters, parameterIndex))
                .ToArray();
            states[s] = new StateGraph(state.Name, Animator.StringToHash(state.Name), state.Clip, state.Speed, transitions);
        }

        var any = layer.AnyStateTransitions
            .Select(t => CompileTransition(where + ", any state", t, stateIndex, parameters, parameterIndex))
            .ToArray();

        // A null mask means every bone, while an empty list gives an array of false values and so
        // selects no bone. A list with only Head sets entry 4 alone; naming a bone twice does no
        // harm.
        bool[]? mask = null;
        if (layer.Mask is { } bones)
        {
            mask = new bool[HumanBones.Count];
            foreach (var bone in bones)
            {
                mask[(int)bone] = true;
            }
        }

        return new LayerGraph(layer.Name, Math.Clamp(layer.Weight, 0f, 1f), mask, states, defaultState, any, stateIndex);
    }

    /// <summary>
    /// Resolves the destination within the same layer, since stateIndex holds only that layer's
    /// states; a transition can't lead into another layer. For the states Idle and Walk, the
    /// destination Walk becomes 1.
    /// </summary>
    private static TransitionGraph CompileTransition(
        string where,
        AnimatorTransition transition,
        Dictionary<string, int> stateIndex,
        ParameterSlot[] parameters,
        Dictionary<string, int> parameterIndex)
    {
        if (!stateIndex.TryGetValue(transition.Destination, out var destination))
        {
            throw new ArgumentException(where + ": the transition goes to the unknown state " + transition.Destination + ".");
        }

        where += " -> " + transition.Destination;
        if (transition.Conditions.Count == 0 && !transition.HasExitTime)
        {
            throw new ArgumentException(where + " has neither a condition nor an exit time, so it would fire every frame.");
        }

        // Written as a negated >= so that NaN is refused as well, since every comparison with NaN
        // is false. The exit time is checked even when HasExitTime is off.
        if (!(transition.Duration >= 0f) || !(transition.ExitTime >= 0f))
        {
            throw new ArgumentException(where + ": the duration and exit time must not be negative.");
        }

        var conditions = new ConditionGraph[transition.Conditions.Count];
        var triggers = new List<int>();
        for (var c = 0; c < conditions.Length; c++)
        {
            var condition = transition.Conditions[c];
            if (!parameterIndex.TryGetValue(condition.Parameter, out var parameter))
            {
                throw new ArgumentException(where + ": the condition tests the unknown parameter " + condition.Parameter + ".");
            }

            var type = parameters[parameter].Type;
            // Equal and NotEqual take ints only, so a float needs Greater or Less. A mode outside
            // the enum fits nothing and is refused here, before a player could meet it.
            var fits = condition.Mode switch
            {
                AnimatorConditionMode.If or AnimatorConditionMode.IfNot => type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger,
                AnimatorConditionMode.Greater or AnimatorConditionMode.Less => type is AnimatorParameterType.Float or AnimatorParameterType.Int,
                AnimatorConditionMode.Equal or AnimatorConditionMode.NotEqual => type is AnimatorParameterType.Int,
                _ => false,
            };
            if (!fits)
            {
                throw new ArgumentException(where + ": the condition " + condition.Mode + " does not apply to the " + type + " parameter " + condition.Parameter + ".");
            }

            conditions[c] = new ConditionGraph(parameter, condition.Mode, condition.Threshold);
            // Collects the triggers that firing must clear. Only If counts, because a transition
            // with IfNot fires while the trigger is already unset. A trigger tested twice is
            // listed once.
            if (type == AnimatorParameterType.Trigger && condition.Mode == AnimatorConditionMode.If && !triggers.Contains(parameter))
            {
                triggers.Add(parameter);
            }
        }

        return new TransitionGraph(
            destination,
            conditions,
            [.. triggers],
            transition.HasExitTime,
            transition.ExitTime,
            transition.Duration,
            transition.Offset,
            transition.CanTransitionToSelf);
    }
}

internal readonly record struct ParameterSlot(string Name, int Hash, AnimatorParameterType Type, float DefaultFloat, int DefaultInt, bool DefaultBool);

internal readonly record struct ConditionGraph(int Parameter, AnimatorConditionMode Mode, float Threshold);

/// <summary>
/// Destination indexes the States of the same layer; Triggers and the Parameter of each condition
/// index the controller's parameter slots.
/// </summary>
internal sealed record TransitionGraph(
    int Destination,
    ConditionGraph[] Conditions,
    int[] Triggers,
    bool HasExitTime,
    float ExitTime,
    float Duration,
    float Offset,
    bool CanTransitionToSelf);

internal sealed record StateGraph(string Name, int Hash, AnimationClip? Clip, float Speed, TransitionGraph[] Transitions)
{
    /// <summary>Seconds per loop; a state without a clip counts one second.</summary>
    public float Length => Clip?.Length ?? 1f;

    /// <summary>
    /// A state without a clip loops, so with a speed of 1 its exit time of 0.5 is passed once every
    /// second rather than staying reached.
    /// </summary>
    public bool Loop => Clip?.Loop ?? true;
}

/// <summary>
/// States keeps the order of the layer's list, and DefaultState, StateIndex and every transition's
/// Destination refer to positions in it, so reordering the array alone would break them.
/// </summary>
internal sealed record LayerGraph(
    string Name,
    float Weight,
    bool[]? Mask,
    StateGraph[] States,
    int DefaultState,
    TransitionGraph[] AnyState,
    Dictionary<string, int> StateIndex);
