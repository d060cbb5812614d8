"""A game build as the bench scripts take it: path/to/fourfold.dll (or a native launcher) followed by environment
settings, as in out/game/fourfold.dll,DOTNET_GCgen0size=0x400000 (./run.sh and the package's launcher set some)."""
import os

def parse(build):
    """The build's path and the process environment it runs with."""
    path, *settings = build.split(",")
    return path, dict(os.environ, **dict(kv.split("=", 1) for kv in settings))

def command(path):
    """The command line that starts the build: through dotnet for an assembly, directly for a launcher."""
    return ["dotnet", path] if path.endswith(".dll") else [path]
