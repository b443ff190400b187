# The same device again: the post reported in the last run stays off the board. The first page held eight
# posts the user may see; one of them is still hidden.
#! after paged-list.story
#! args --demo-lists
timeout 60
wait-log lists demo: signed in
wait-log lists demo: page 0 count 10 shown 7
quit
