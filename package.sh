#!/usr/bin/env bash
# Makes the installable build: a self-contained linux-x64 folder and its tarball, by default
# out/package/fourfold-linux-x64/ and out/package/fourfold-linux-x64.tar.gz (or under the folder given).
# Inside: the game published with ReadyToRun and the .NET runtime (lib/), its content generated in lib/content
# from the committed sources, a launcher (./fourfold), ./install.sh for the desktop menu, the icon, the desktop
# entry, the AppStream metainfo and the licences of the fonts and pictures.
set -euo pipefail
cd "$(dirname "$0")"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
out=$(realpath -m "${1:-out/package}")
name=fourfold-linux-x64
dir=$out/$name
id=org.fourfold.Fourfold
version=$(git log -1 --format=%cd --date=format:%Y.%m.%d 2>/dev/null || date +%Y.%m.%d)
date=$(git log -1 --format=%cd --date=format:%Y-%m-%d 2>/dev/null || date +%Y-%m-%d)

rm -rf "$dir" "$out/$name.tar.gz"
mkdir -p "$dir/lib"
echo "publishing the game ..." >&2
dotnet publish src/app -c Release -r linux-x64 --self-contained true -p:PublishReadyToRun=true -o "$dir/lib" -v q -nologo >/dev/null
rm -f "$dir"/lib/*.pdb "$dir"/lib/*.xml

echo "generating the content ..." >&2
git ls-files -z content | xargs -0 cp --parents -t "$dir/lib"
dotnet build tools/author -c Release -v q -nologo >/dev/null
dotnet tools/author/bin/Release/net10.0/fourfold-author.dll generate --content "$dir/lib/content" >/dev/null

install -m 755 packaging/fourfold "$dir/fourfold"
install -m 755 packaging/install.sh "$dir/install.sh"
install -D -m 644 packaging/$id.desktop "$dir/share/applications/$id.desktop"
mkdir -p "$dir/share/metainfo"
sed "s/@VERSION@/$version/; s/@DATE@/$date/" packaging/$id.metainfo.xml > "$dir/share/metainfo/$id.metainfo.xml"
install -D -m 644 "$dir/lib/content/textures/generated/app_icon.png" "$dir/share/icons/hicolor/256x256/apps/$id.png"
mkdir -p "$dir/licences"
cp content/fonts/OFL.txt "$dir/licences/fonts-OFL.txt"
for f in content/pictures/LICENSE* content/pictures/PROVENANCE.md; do [ -f "$f" ] && cp "$f" "$dir/licences/pictures-$(basename "$f")"; done
cp content/credits.txt "$dir/licences/credits.txt"
cat > "$dir/README.txt" <<TXT
Fourfold $version for Linux (x64)

Start:   ./fourfold        (no installation needed; progress is kept in \${XDG_DATA_HOME:-~/.local/share}/fourfold)
Menu:    ./install.sh      adds Fourfold to the desktop's application menu (./install.sh --remove takes it away)
Options: ./fourfold --help
Licences of the fonts and pictures: licences/
TXT

tar -C "$out" -czf "$out/$name.tar.gz" "$name"
echo "$dir"
echo "$out/$name.tar.gz"
