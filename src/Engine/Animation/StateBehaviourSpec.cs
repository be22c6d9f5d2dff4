using Engine.Core;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine.Animation;

/// <summary>
/// How a state makes its behaviours: a factory in code, or in JSON a type name and the values of its
/// public members (<c>{ "type": "Game.SpeedByCurve, Game", "data": { "speedCurve": { … } } }</c>).
/// </summary>
public sealed class StateBehaviourSpec
{
    public string Type { get; set; } = string.Empty;

    public JObject? Data { get; set; }

    [JsonIgnore]
    public Func<StateMachineBehaviour>? Factory { get; set; }

    internal StateMachineBehaviour? Create(string owner)
    {
        try
        {
            if (Factory is not null)
            {
                return Factory();
            }

            var type = System.Type.GetType(Type, throwOnError: false);
            if (type is null || !typeof(StateMachineBehaviour).IsAssignableFrom(type) || type.IsAbstract)
            {
                Log.Warning($"The state behaviour '{Type}' of {owner} is not a state behaviour type we have; it is skipped.");
                return null;
            }

            var instance = (StateMachineBehaviour)Activator.CreateInstance(type)!;
            if (Data is not null)
            {
                using var reader = Data.CreateReader();
                JsonSerializer.CreateDefault().Populate(reader, instance);
            }

            return instance;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Making the state behaviour '{Type}' of {owner}");
            return null;
        }
    }
}
