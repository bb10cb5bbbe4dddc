// Every namespace of the projects this one builds on; folders name the namespaces.
global using Tumblo.Engine.Animation;
global using Tumblo.Engine.Art;
global using Tumblo.Engine.Audio;
global using Tumblo.Engine.Audio.Synth;
global using Tumblo.Engine.Core;
global using Tumblo.Engine.Diagnostics;
global using Tumblo.Engine.Input;
global using Tumblo.Engine.MathUtil;
global using Tumblo.Engine.Physics;
global using Tumblo.Engine.Platform;
global using Tumblo.Engine.Rendering;
global using Tumblo.Engine.Storage;
global using Tumblo.Engine.Timing;
global using Tumblo.Engine.Tweening;
global using Tumblo.Engine.UI;
global using Tumblo.Engine.UI.Fonts;
global using Tumblo.Engine.Web;
