using System.Collections.Concurrent;

namespace Exhibition.Engine.Physics;

/// <summary>Which handler types have their own stay call, so pairs whose objects have none cost nothing per step.</summary>
internal static class TriggerHandlerInfo
{
    private static readonly ConcurrentDictionary<Type, bool> Cache = new();

    public static bool OverridesStay(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var map = t.GetInterfaceMap(typeof(ITriggerHandler));
        for (var i = 0; i < map.InterfaceMethods.Length; i++)
        {
            if (map.InterfaceMethods[i].Name == nameof(ITriggerHandler.OnTriggerStay))
            {
                return map.TargetMethods[i].DeclaringType != typeof(ITriggerHandler);
            }
        }

        return false;
    });
}
