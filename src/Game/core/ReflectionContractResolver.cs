using System.Reflection;
using Newtonsoft.Json.Serialization;

namespace Game.Core;

/// <summary>
/// The default contracts, with members read and written and objects made by plain reflection. The default resolver
/// compiles a dynamic method for every member and constructor it meets, and the first load of the tables (on the start's
/// critical path) spent a good part of its time in the JIT for them; reflection costs more per call, which a table read
/// once or a save of a few hundred values never notices. Names, order, converters and defaults are the default resolver's.
/// </summary>
public sealed class ReflectionContractResolver : DefaultContractResolver
{
    /// <summary>One shared instance, so that each type's contract is built once for every serializer that uses it.</summary>
    public static ReflectionContractResolver Instance { get; } = new();

    protected override IValueProvider CreateMemberValueProvider(MemberInfo member) => new ReflectionValueProvider(member);

    protected override JsonObjectContract CreateObjectContract(Type objectType)
    {
        var contract = base.CreateObjectContract(objectType);
        ByActivator(contract);
        return contract;
    }

    protected override JsonArrayContract CreateArrayContract(Type objectType)
    {
        var contract = base.CreateArrayContract(objectType);
        ByActivator(contract);
        return contract;
    }

    protected override JsonDictionaryContract CreateDictionaryContract(Type objectType)
    {
        var contract = base.CreateDictionaryContract(objectType);
        ByActivator(contract);
        return contract;
    }

    /// <summary>The contract's parameterless constructor through the activator, where the default resolver would compile one.</summary>
    private static void ByActivator(JsonContract contract)
    {
        if (contract.DefaultCreator is null) return;
        var type = contract.CreatedType;
        contract.DefaultCreator = () => Activator.CreateInstance(type, nonPublic: true)!;
    }
}
