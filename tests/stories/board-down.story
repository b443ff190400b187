# The posts board while the service does not answer its list: the board says it could not load it and offers a
# retry, never "No posts here yet."; the retry asks again and, the service still down, says so again.
#! after first-start.story
#! service board-down
#! window 450x800
timeout 90
wait-scene 05 World
wait-text Welcome to Lumvex
tap-text Next
wait-text Spring outfit event
tap-text Close
wait-text Gift box
wait-still
tap-text OK
wait-still
tap-text Board
wait-text We couldn't load this list.
wait-still
shot board-down.png
tap-text Try again
wait-log post/get_list
wait-text We couldn't load this list.
wait-still
quit
