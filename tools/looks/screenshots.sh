#!/bin/sh
# Remakes the README's pictures under docs/images/ with the game's own --screenshot: each theme's
# run (stage 0 the street, 2 the beach, 4 the club, autoplayed) at three moments and its finale, in
# a real window (Xvfb) at 360 x 640. From the repository's folder, after a Release build:
#
#   sh tools/looks/screenshots.sh
#
# A window's frames follow the clock, so a moment may land a little earlier or later along the run.
#
# With BEFORE set to an older build's game, that build is shot at the same moments too and each
# theme gets docs/images/before-after-NAME.png: the older build's four pictures above this one's
# (the ones under docs/images were made with BEFORE=<a4e8d76's build>). Needs ImageMagick.
set -e
game=${GAME:-src/TressRun/bin/Release/net10.0/TressRun}
out=docs/images
mkdir -p "$out"
shoot() { # stage name frames...
    stage=$1; name=$2; shift 2
    shoot_with "$game" "$out" "$stage" "$name" "$@"
    if [ -n "$BEFORE" ]; then
        old=$(mktemp -d)
        shoot_with "$BEFORE" "$old" "$stage" "$name" "$@"
        convert \( "$old/$name-run1.png" "$old/$name-run2.png" "$old/$name-run3.png" "$old/$name-finale.png" +append \) \
            \( "$out/$name-run1.png" "$out/$name-run2.png" "$out/$name-run3.png" "$out/$name-finale.png" +append \) \
            -append -resize 50% "$out/before-after-$name.png"
        rm -rf "$old"
    fi
}
shoot_with() { # game folder stage name frames...
    with=$1; dest=$2; stage=$3; name=$4; shift 4
    args=""
    n=1
    for f in "$@"; do
        if [ "$n" -le 3 ]; then args="$args --screenshot $f:$dest/$name-run$n.png"; else args="$args --screenshot $f:$dest/$name-finale.png"; fi
        n=$((n + 1))
    done
    data=$(mktemp -d)
    # shellcheck disable=SC2086
    xvfb-run -a -s "-screen 0 1280x1200x24" "$with" --autoplay --stage "$stage" --levels 1 --size 360x640 --data-dir "$data" --quiet $args
    rm -rf "$data"
}
shoot 0 city 260 700 1150 "${CITY_FINALE:-1560}"
shoot 2 beach 260 650 1000 "${BEACH_FINALE:-1380}"
shoot 4 club 260 700 1150 "${CLUB_FINALE:-1560}"
