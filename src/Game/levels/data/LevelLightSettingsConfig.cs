/*
 * Holds the values that LevelConfigJsonConverter fills in: it creates the object first and then
 * populates it from the level's entry, so a key the data leaves out keeps its field initializer.
 * Readers get the object through LevelConfigProvider.TryGetConfigByType, which matches this exact
 * class.
 */
using Engine.Mathematics;
using Engine.Rendering;
using Newtonsoft.Json;

namespace Halvrick.Core.Levels;

/// <summary>
/// A level's look: sky, ambient light and fog, put into the render settings after the level loads and
/// again when the garage gives the scene back.
/// </summary>
public sealed class LevelLightSettingsConfig : LevelConfigBase
{
    [JsonProperty("skyboxMaterial")]
    [JsonConverter(typeof(SkyboxMaterialJsonConverter))]
    private Material? _skyboxMaterial = null;

    [JsonProperty("ambientMode")]
    private AmbientMode _ambientMode = AmbientMode.Flat;

    [JsonProperty("ambientIntensity")]
    private float _ambientIntensity = 1f;

    [JsonProperty("ambientColor")]
    private ColorF _ambientColor = new(0.4f, 0.42f, 0.48f);

    [JsonProperty("equatorColor")]
    private ColorF _equatorColor = new(0.3f, 0.32f, 0.36f);

    [JsonProperty("groundColor")]
    private ColorF _groundColor = new(0.18f, 0.17f, 0.16f);

    /// <summary>
    /// Stays the text the data gives; unlike the skybox, no converter on this field turns it into
    /// an asset.
    /// </summary>
    [JsonProperty("environmentReflectionCubemap")]
    private string? _environmentReflectionCubemap = null;

    /// <summary>
    /// An entry that sets only this key to true gets linear, white fog with distances 50 and 200,
    /// from the initializers below.
    /// </summary>
    [JsonProperty("fogEnabled")]
    private bool _fogEnabled = false;

    [JsonProperty("fogMode")]
    private FogMode _fogMode = FogMode.Linear;

    [JsonProperty("fogColor")]
    private ColorF _fogColor = new(1f, 1f, 1f, 1f);

    [JsonProperty("fogStartDistance")]
    private float _fogStartDistance = 50f;

    [JsonProperty("fogEndDistance")]
    private float _fogEndDistance = 200f;

    [JsonProperty("fogDensity")]
    private float _fogDensity = 0.005f;

    /// <summary>
    /// The properties have no setters because level configurations are shared for the whole run: a
    /// reader cannot swap a value for later ones, though the Material is itself one shared object.
    /// </summary>
    public Material? SkyboxMaterial => _skyboxMaterial;

    public AmbientMode AmbientMode => _ambientMode;

    public float AmbientIntensity => _ambientIntensity;

    public ColorF AmbientColor => _ambientColor;

    public ColorF EquatorColor => _equatorColor;

    public ColorF GroundColor => _groundColor;

    public string? EnvironmentReflectionCubemap => _environmentReflectionCubemap;

    public bool FogEnabled => _fogEnabled;

    public FogMode FogMode => _fogMode;

    public ColorF FogColor => _fogColor;

    public float FogStartDistance => _fogStartDistance;

    public float FogEndDistance => _fogEndDistance;

    public float FogDensity => _fogDensity;
}
